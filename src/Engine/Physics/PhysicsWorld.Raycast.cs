using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace TofuRun.Engine;

// Ray casts: Jitter's tree finds the convex shapes; triangles are tested here, edges included.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _queryMask;
    private bool _queryTriggers;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;
    private float _rayLength;
    private Collider? _triangleHit;
    private float _triangleDistance;
    private Vector3 _triangleNormal;

    /// <summary>
    /// The nearest collider on a layer in <paramref name="layerMask"/> (bit n for layer n) that a ray
    /// from <paramref name="origin"/> along <paramref name="direction"/> strikes within
    /// <paramref name="maxDistance"/>. Trigger volumes are passed through unless asked for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (!(maxDistance > 0f) || !(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(origin.X + origin.Y + origin.Z))
            return false;
        if (_dirty)
            Sync();
        var dir = direction / length;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _rayOrigin = origin;
        _rayDirection = dir;
        _rayLength = maxDistance;
        _triangleHit = null;
        bool convex = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, null, out var proxy, out var normal, out float lambda);
        Collider? collider = null;
        if (convex && proxy is RigidBodyShape shape)
            _shapeOwners.TryGetValue(shape.ShapeId, out collider);
        if (_triangleHit != null && (collider == null || _triangleDistance < lambda))
        {
            collider = _triangleHit;
            lambda = _triangleDistance;
            normal = _triangleNormal;
        }
        _triangleHit = null;
        if (collider == null)
            return false;
        hit = new RaycastHit(lambda, origin + dir * lambda, normal, collider);
        return true;
    }

    private bool AcceptForRay(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider))
            return false;
        if (collider.IsTrigger && !_queryTriggers)
            return false;
        if ((_queryMask & (1 << collider.GameObject.Layer)) == 0)
            return false;
        if (shape is not TriangleShape triangle)
            return true;
        // Jitter's own triangle test lets a ray through the shared edge of two triangles, and roads
        // are grids whose seams a car's rays cross all the time: triangles are tested here instead,
        // edges included, and only from their front.
        triangle.GetWorldVertices(out var a, out var b, out var c);
        if (RayTriangle(_rayOrigin, _rayDirection, a, b, c, out float t) && t < _rayLength && (_triangleHit == null || t < _triangleDistance))
        {
            _triangleHit = collider;
            _triangleDistance = t;
            _triangleNormal = Vector3.Normalize(Vector3.Cross((Vector3)b - a, (Vector3)c - a));
        }
        return false;
    }

    /// <summary>Möller–Trumbore, front faces only, with a hair of tolerance on the edges.</summary>
    internal static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        const float EdgeTolerance = 1e-5f;
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        // det > 0: the ray meets the side the face's normal, cross(e1, e2), points to.
        if (!(det > 1e-12f))
            return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance)
            return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance)
            return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
