using Raylib_cs;
using TofuRun.Engine;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// The development lines and spheres of the F3 view: every active <see cref="IDebugDrawable"/> adds its
/// shapes, which are drawn over the scene (no depth test, so a ray cast under the car still shows).
/// Only called while the view is on.
/// </summary>
public sealed class DebugShapes
{
    private const int SphereRings = 6;
    private const int SphereSlices = 10;

    private readonly DebugDraw _draw = new();
    private readonly List<IDebugDrawable> _scratch = new();

    public int LineCount => _draw.LineCount;

    public int SphereCount => _draw.SphereCount;

    /// <summary>Inside the 3D pass, with the scene's matrices in place.</summary>
    public void Draw(GameHost host)
    {
        _draw.Clear();
        Gather(host);
        if (_draw.LineCount == 0 && _draw.SphereCount == 0)
            return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < _draw.LineCount; i++)
        {
            var line = _draw.GetLine(i);
            Raylib.DrawLine3D(GlSpace.Mirror(line.From), GlSpace.Mirror(line.To), Colors.ToRaylib(line.Color));
        }
        for (int i = 0; i < _draw.SphereCount; i++)
        {
            var sphere = _draw.GetSphere(i);
            Raylib.DrawSphereWires(GlSpace.Mirror(sphere.Center), sphere.Radius, SphereRings, SphereSlices, Colors.ToRaylib(sphere.Color));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private void Gather(GameHost host)
    {
        host.CollectActive(_scratch);
        for (int c = 0; c < _scratch.Count; c++)
        {
            var drawable = _scratch[c];
            try
            {
                drawable.DrawDebug(_draw);
            }
            catch (Exception e)
            {
                // A broken gizmo must not take the debug view, or the game, down with it.
                host.Log.ErrorOnce("debugdraw:" + drawable.GetType().Name, $"Debug drawing of {drawable} failed: {e}");
            }
        }
        _scratch.Clear();
    }
}
