/*
 * Builds course art pieces into mesh builders and checks the finished meshes by triangle count,
 * bounds, normals and vertex colours. Build serves the tests that go by piece name and seed, while
 * tests that need other arguments, or the lamp head position that AddStreetLamp returns, call
 * CourseArt themselves. Triangles turns a mesh's index list into corners with a normal, and most
 * face checks run on its output. Spot lies off the origin and SpotYaw off the axes, so expected
 * values have to be worked out relative to them.
 */
using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>
/// The course's art pieces, built on their own at an odd spot on a slope: they keep to their triangle
/// budgets (thousands of them are drawn by a software rasteriser), stand where they are put, and show
/// the side they should.
/// </summary>
public sealed class CourseArtTests
{
    private static readonly Vector3 Spot = new(120.5f, 37.25f, -45f);
    private const float SpotYaw = 0.7f;
    /// <summary>
    /// The negative and extreme values exercise seed arithmetic: int.MinValue, for one, has no
    /// positive counterpart, so Math.Abs would throw on it.
    /// </summary>
    private static readonly int[] Seeds = { 0, 1, 2, 7, 42, 1234, -5, int.MaxValue, int.MinValue };

    private static Mesh Build(string piece, int seed)
    {
        // A new builder for each call keeps the counts and bounds to this one piece.
        var b = new MeshBuilder();
        switch (piece)
        {
            case "cedar": CourseArt.AddCedar(b, Spot, 14f, seed); break;
            case "pine": CourseArt.AddPine(b, Spot, 11f, seed); break;
            case "broadleaf": CourseArt.AddBroadleaf(b, Spot, 8f, seed); break;
            case "far tree": CourseArt.AddFarTree(b, Spot, 12f, seed); break;
            case "rock": CourseArt.AddRock(b, Spot, 1.5f, seed); break;
            case "grass": CourseArt.AddGrassTuft(b, Spot, 0.5f, seed); break;
            case "marker post": CourseArt.AddMarkerPost(b, Spot, SpotYaw, seed); break;
            // AddChevronSign takes a direction, not a seed, so the low bit picks it: 42 points
            // right, 7 and -5 point left.
            case "chevron": CourseArt.AddChevronSign(b, Spot, SpotYaw, (seed & 1) == 0); break;
            case "speed sign": CourseArt.AddSpeedSign(b, Spot, SpotYaw, seed); break;
            // Masking keeps the arm between 2 and 9 long for negative seeds too: -5 & 7 is 3,
            // giving 5, where a remainder would have been negative.
            case "street lamp": CourseArt.AddStreetLamp(b, Spot, SpotYaw, 2f + (seed & 7)); break;
            case "lamp head": CourseArt.AddLampHead(b, Spot, SpotYaw); break;
            case "guard rail": CourseArt.AddGuardRailSection(b, Spot, Spot + new Vector3(4f, 0.8f, 0.5f), Vector3.UnitZ, 1f, (seed & 1) == 0); break;
            // The low four bits give road widths from 4 to 19, and the lowest bit also chooses
            // between finish and start.
            case "finish gate": CourseArt.AddFinishGate(b, Spot, SpotYaw, 4f + (seed & 15), (seed & 1) == 0); break;
            case "start grid": CourseArt.AddStartGrid(b, Spot, SpotYaw, 3f + (seed & 31)); break;
            // The 48 peaks here must stay in step with the mountain row in Budgets, which allows
            // six triangles for each.
            case "mountains": CourseArt.AddMountainRing(b, Spot, 1500f, 10f, 400f, 48, Grey, Color.White, seed); break;
            // A mistyped piece name in the test data fails here instead of passing on an empty
            // mesh.
            default: throw new ArgumentException(piece);
        }
        return b.Build(piece);
    }

    private static readonly Color Grey = new(0.45f, 0.45f, 0.45f);

    /// <summary>
    /// Upper limits in triangles, keyed by the names Build switches on. The mountain limit comes to
    /// 6 * 48 = 288.
    /// </summary>
    public static TheoryData<string, int> Budgets => new()
    {
        { "cedar", 24 },
        { "pine", 24 },
        { "broadleaf", 30 },
        { "far tree", 6 },
        { "rock", 16 },
        { "grass", 6 },
        { "marker post", 12 },
        { "chevron", 20 },
        { "speed sign", 24 },
        { "street lamp", 28 },
        { "lamp head", 8 },
        { "guard rail", 14 },
        { "finish gate", 120 },
        { "start grid", 60 },
        { "mountains", 6 * 48 },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void EveryPieceKeepsToItsBudgetAndItsNormalsAgreeWithItsWinding(string piece, int budget)
    {
        foreach (int seed in Seeds)
        {
            var mesh = Build(piece, seed);
            // The lower limit of 1 matters as well: with no triangles the loop below would have
            // nothing to check and would pass.
            Assert.InRange(mesh.TriangleCount, 1, budget);
            // The renderer culls by winding and lights by the normal: the two must tell the same story.
            foreach (var (a, b, c, n) in Triangles(mesh))
            {
                // The cross product gives the direction the corner order faces. A triangle of zero
                // area normalises to NaN, and since comparisons with NaN are false, it fails too.
                // The 0.999 limit allows about 2.5 degrees of difference.
                var wound = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                Assert.True(Vector3.Dot(wound, n) > 0.999f, $"{piece} seed {seed}: a face's normal disagrees with its winding");
            }
        }
    }

    [Theory]
    [InlineData("cedar", 14f)]
    [InlineData("pine", 11f)]
    [InlineData("broadleaf", 8f)]
    [InlineData("far tree", 12f)]
    public void TreesStandOnTheirFootAndReachTheAskedHeight(string piece, float height)
    {
        foreach (int seed in Seeds)
        {
            var box = Build(piece, seed).Bounds;
            // A foot may sink up to 0.8 below the spot to meet sloping ground, but may float no
            // more than 0.01 above it.
            Assert.InRange(box.Min.Y, Spot.Y - 0.8f, Spot.Y + 0.01f);
            // For the 14 m cedar this accepts heights from 12.88 to 14.14.
            Assert.InRange(box.Max.Y - Spot.Y, height * 0.92f, height * 1.01f);
            // The centre of the bounding box seen from above stands for the tree's middle, so a
            // lopsided crown counts against it. The 14 m cedar may be up to 2.8 m off.
            var middle = new Vector2(box.Center.X - Spot.X, box.Center.Z - Spot.Z);
            Assert.True(middle.Length() < height * 0.2f, $"{piece} seed {seed} is {middle.Length()} m off its foot");
            Assert.True(box.Size.X < height && box.Size.Z < height, $"{piece} seed {seed} is wider than it is tall");
        }
    }

    /// <summary>Trees and rocks are lumps: every face looks away from the lump's core, none into it.</summary>
    [Theory]
    [InlineData("cedar")]
    [InlineData("broadleaf")]
    [InlineData("far tree")]
    [InlineData("rock")]
    public void LumpsShowTheirOutsideAllRound(string piece)
    {
        foreach (int seed in Seeds)
        {
            var mesh = Build(piece, seed);
            var box = mesh.Bounds;
            // The lump's spine runs from its foot up to the middle of its top; crowns may sit a little off the foot.
            var top = new Vector3(box.Center.X, box.Max.Y, box.Center.Z);
            // A plain average of vertex heights, used only as the line between lids that must face
            // up and undersides that must face down.
            float heart = mesh.Vertices.Average(v => v.Y);
            foreach (var (a, b, c, n) in Triangles(mesh))
            {
                var centroid = (a + b + c) / 3f;
                // Faces this close to level have too little sideways direction in their normal for
                // the outward test below.
                if (MathF.Abs(n.Y) > 0.9f)
                {
                    // Lids and undersides: up on the upper half, down on the lower.
                    Assert.True(MathF.Sign(n.Y) == MathF.Sign(centroid.Y - heart), $"{piece} seed {seed}: a lid at {centroid} faces into the lump");
                    continue;
                }
                // The fraction picks the spine point at the centroid's own height, so the
                // difference is sideways and clearing Y only removes rounding. Lerp does not
                // clamp, so a face below the foot gets a spine point extended downwards.
                var spine = Vector3.Lerp(Spot, top, (centroid.Y - Spot.Y) / (top.Y - Spot.Y));
                var away = centroid - spine;
                away.Y = 0f;
                // Close to the spine "outward" is a matter of how the crown sits; judge only the faces clear of it.
                if (away.Length() < 0.1f * MathF.Max(box.Size.X, box.Size.Z))
                    continue;
                Assert.True(Vector3.Dot(n, away) > 0f, $"{piece} seed {seed}: a face at {centroid} looks inward");
            }
        }
    }

    [Fact]
    public void SeedsVaryThePiecesButTheSameSeedAlwaysGivesTheSameOne()
    {
        // These are the pieces whose CourseArt call receives the seed itself; the others in Build
        // get a flag, a width or nothing from it.
        foreach (var piece in new[] { "cedar", "pine", "broadleaf", "far tree", "rock", "grass", "marker post", "speed sign", "mountains" })
        {
            // Vertices are compared one by one and exactly, so a piece may draw on nothing but its
            // arguments. Neighbouring seeds must already differ.
            Assert.Equal(Build(piece, 42).Vertices, Build(piece, 42).Vertices);
            Assert.NotEqual(Build(piece, 42).Vertices, Build(piece, 43).Vertices);
        }
    }

    [Fact]
    public void BroadleavesComeInMoreThanOneColourOfAutumn()
    {
        var crowns = new HashSet<(int, int, int)>();
        for (int seed = 0; seed < 40; seed++)
        {
            var mesh = Build("broadleaf", seed);
            // The highest vertex is taken as part of the crown. IndexOf finds the first vertex at
            // that position, and its colour is the one counted.
            var top = mesh.Colors![Array.IndexOf(mesh.Vertices, Max(mesh.Vertices))];
            // Each channel is cut into quarters so that small shade changes seldom count as new
            // colours: 0.55 and 0.70 both give 2, while 0.80 gives 3.
            crowns.Add(((int)(top.R * 4f), (int)(top.G * 4f), (int)(top.B * 4f)));
        }
        Assert.True(crowns.Count >= 3, $"only {crowns.Count} crown colours in 40 trees");
    }

    [Fact]
    public void GrassBladesShowFromBothSides()
    {
        var mesh = Build("grass", 3);
        var faces = Triangles(mesh).ToList();
        // Each face needs a partner on the same three corners with the opposite normal, because a
        // face culled by its winding shows from one side only.
        foreach (var (a, b, c, n) in faces)
            Assert.Contains(faces, f => Same(f.A, f.B, f.C, a, b, c) && Vector3.Dot(f.N, n) < -0.999f);
    }

    [Theory]
    [InlineData("marker post")]
    [InlineData("chevron")]
    [InlineData("speed sign")]
    public void SignsShowTheirColourToTheTrafficComingAlongTheirYaw(string piece)
    {
        // Traffic moves along +Z turned by the yaw, so a sign it can read has to face back along
        // -Z.
        var toTraffic = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, SpotYaw));
        // These repeat the colours CourseArt paints with, to within the tolerance in Near.
        // Changing a sign's colour there means changing it here.
        var face = piece switch { "marker post" => new Color(0.95f, 0.4f, 0.08f), "chevron" => new Color(0.98f, 0.78f, 0.1f), _ => new Color(0.1f, 0.2f, 0.55f) };
        foreach (int seed in Seeds)
        {
            var mesh = Build(piece, seed);
            // The index i counts triangles before filtering, so i * 3 finds the first corner's
            // entry in Indices: triangle 4 starts at entry 12. Only that corner's colour is read.
            var coloured = Triangles(mesh).Where((_, i) => Near(mesh.Colors![mesh.Indices[i * 3]], face)).ToList();
            Assert.NotEmpty(coloured);
            Assert.All(coloured, t => Assert.True(Vector3.Dot(t.N, toTraffic) > 0.9f, $"{piece} seed {seed} shows its face away from the traffic"));
            Assert.InRange(mesh.Bounds.Min.Y, Spot.Y - 0.5f, Spot.Y);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChevronsPointTheWayTheRoadBends(bool pointsRight)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SpotYaw);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var b = new MeshBuilder();
        CourseArt.AddChevronSign(b, Spot, SpotYaw, pointsRight);
        var mesh = b.Build("chevron");
        // A low red value alone picks out the dark vertices, as the yellow of the board has red
        // near 1.
        var black = Enumerable.Range(0, mesh.Vertices.Length).Where(i => mesh.Colors![i].R < 0.2f).Select(i => mesh.Vertices[i]).ToList();
        // The chevron's tip sits level with the middle of its arms, on the side the road bends to.
        var tip = pointsRight ? black.MaxBy(v => Vector3.Dot(v, right)) : black.MinBy(v => Vector3.Dot(v, right));
        // On a chevron pointing the wrong way, the outermost dark vertex would be the end of an
        // arm, well above or below this middle.
        float middle = (black.Max(v => v.Y) + black.Min(v => v.Y)) * 0.5f;
        Assert.InRange(tip.Y, middle - 0.02f, middle + 0.02f);
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(0.7f, 6.5f)]
    [InlineData(-2.4f, 1.5f)]
    public void StreetLampsHangTheirLightOverTheRoadAtTheArmsEnd(float yaw, float armLength)
    {
        var b = new MeshBuilder();
        var head = CourseArt.AddStreetLamp(b, Spot, yaw, armLength);
        // The arm runs along local +X, so this unit vector lets the dot product below read off how
        // far out the head hangs.
        var reach = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        var offset = head - Spot;
        Assert.InRange(Vector3.Dot(offset, reach), armLength - 0.3f, armLength + 0.3f);
        Assert.InRange(offset.Y, 6f, 10f);
        // With reach level and of unit length, this two-dimensional cross product is the head's
        // sideways distance from the arm's line.
        Assert.True(MathF.Abs(offset.X * reach.Z - offset.Z * reach.X) < 0.05f, "the head is off the arm's line");
        // Nothing of the lamp hangs below the light: the lens goes there.
        Assert.All(Triangles(b.Build("lamp")), t => Assert.True(MathF.Min(t.A.Y, MathF.Min(t.B.Y, t.C.Y)) >= head.Y - 1e-3f || Vector2.Distance(new(t.A.X, t.A.Z), new(Spot.X, Spot.Z)) < 0.5f));

        var lens = new MeshBuilder();
        // The lens is built at the position the lamp returned, which ties the two pieces together:
        // its top must meet the head to within 0.02.
        CourseArt.AddLampHead(lens, head, yaw);
        var glow = lens.Build("lens");
        Assert.InRange(glow.TriangleCount, 1, 8);
        Assert.All(Triangles(glow), t => Assert.True(t.N.Y < 0f, "the lens shows a face upward, where nobody sees it"));
        Assert.InRange(glow.Bounds.Max.Y, head.Y - 0.01f, head.Y + 0.02f);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(1f, false)]
    [InlineData(0.95f, true)]
    public void GuardRailsRunAlongTheEdgeAtRailHeightAndFaceTheRoad(float postHeight, bool withPost)
    {
        var from = Spot;
        // The run slopes down by 0.4 and drifts sideways by 0.6, so a section that assumed a level
        // or axis-aligned edge would miss its far end.
        var to = Spot + new Vector3(0.6f, -0.4f, 4f);
        var roadSide = Vector3.Normalize(new Vector3(-1f, 0f, 0.1f));
        var b = new MeshBuilder();
        CourseArt.AddGuardRailSection(b, from, to, roadSide, postHeight, withPost);
        var mesh = b.Build("rail");
        Assert.InRange(mesh.TriangleCount, 1, 14);
        var along = Vector3.Normalize(to - from);
        foreach (var v in mesh.Vertices)
        {
            // Sections meet end to end: nothing spills past either end.
            float t = Vector3.Dot(v - from, along);
            // The run is about 4.06 long, so t may go from -0.25 to about 4.07: there is some room
            // before the start and almost none past the end.
            Assert.InRange(t, -0.25f, (to - from).Length() + 0.01f);
            // Nothing pokes into the road.
            Assert.True(Vector3.Dot(v - from, roadSide) <= 0.01f, "the rail pokes into the road");
        }
        // Rail top above the road at both ends.
        foreach (var end in new[] { from, to })
        {
            // Only vertices within 0.2 of the end, seen from above, are measured. Max throws on an
            // empty sequence, so a rail that stops short of an end fails as well.
            float top = mesh.Vertices.Where(v => Vector2.Distance(new(v.X, v.Z), new(end.X, end.Z)) < 0.2f).Max(v => v.Y) - end.Y;
            Assert.InRange(top, 0.9f, 1.1f);
        }
        // One face must look to the road and another away from it, so the rail can be seen from
        // both sides.
        Assert.Contains(Triangles(mesh), t => Vector3.Dot(t.N, roadSide) > 0.8f);
        Assert.Contains(Triangles(mesh), t => Vector3.Dot(t.N, roadSide) < -0.8f);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(7f, true)]
    [InlineData(12f, false)]
    [InlineData(30f, true)]
    public void FinishGatesLeaveRoomToDriveUnderAndShowTheirBannerBothWays(float roadWidth, bool finish)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SpotYaw);
        var b = new MeshBuilder();
        CourseArt.AddFinishGate(b, Spot, SpotYaw, roadWidth, finish);
        var mesh = b.Build("gate");
        Assert.InRange(mesh.TriangleCount, 1, 120);
        // For a unit quaternion the conjugate is the inverse. Turning the vertices back puts the
        // road's width along X and its direction along Z.
        var inverse = Quaternion.Conjugate(q);
        var local = mesh.Vertices.Select(v => Vector3.Transform(v - Spot, inverse)).ToList();
        Assert.InRange(local.Max(v => v.X) - local.Min(v => v.X), roadWidth + 2f, roadWidth + 3f);
        // This band reaches 0.5 beyond the road on each side, so on a road 4 wide, anything with X
        // within 2.5 of the middle must be above 4.5. The posts have to stand outside it.
        Assert.All(local.Where(v => MathF.Abs(v.X) < roadWidth * 0.5f + 0.5f), v => Assert.True(v.Y > 4.5f, "the banner hangs low enough to hit"));
        var mark = finish ? new Color(0.07f, 0.07f, 0.08f) : new Color(0.85f, 0.12f, 0.1f);
        var marked = Triangles(mesh).Where((_, i) => Near(mesh.Colors![mesh.Indices[i * 3]], mark)).ToList();
        var toward = Vector3.Transform(Vector3.UnitZ, q);
        // Equal counts show that both sides carry the pattern, and the minimum of four stops two
        // bare sides from passing as equal.
        int ahead = marked.Count(t => Vector3.Dot(t.N, toward) > 0.99f), behind = marked.Count(t => Vector3.Dot(t.N, toward) < -0.99f);
        Assert.True(ahead >= 4 && ahead == behind, $"{ahead} marks face one way, {behind} the other");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(7f)]
    [InlineData(40f)]
    public void StartGridsLieFlatJustAboveTheRoadAcrossItsWidth(float roadWidth)
    {
        var b = new MeshBuilder();
        CourseArt.AddStartGrid(b, Spot, SpotYaw, roadWidth);
        var mesh = b.Build("grid");
        Assert.InRange(mesh.TriangleCount, 1, 60);
        // The grid floats 0.03 above the spot, compared to three decimals. Lying level with the
        // road would make the two surfaces compete for the same depth.
        Assert.All(mesh.Vertices, v => Assert.Equal(Spot.Y + 0.03f, v.Y, 3));
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.999f));
        var across = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, SpotYaw));
        // Projecting onto the across direction measures the width along the turned road, which the
        // axis-aligned bounds would not give.
        float span = mesh.Vertices.Max(v => Vector3.Dot(v - Spot, across)) - mesh.Vertices.Min(v => Vector3.Dot(v - Spot, across));
        // Widths below 1 are expected to be drawn as 1; the narrowest case here sits right at that
        // limit.
        Assert.Equal(MathF.Max(roadWidth, 1f), span, 2);
        Assert.Contains(mesh.Colors!, c => c.R < 0.2f);
        Assert.Contains(mesh.Colors!, c => c.R > 0.8f);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(8, 3)]
    [InlineData(48, 11)]
    [InlineData(120, -9)]
    public void MountainRingsFaceTheCentreAndCloseTheHorizon(int peaks, int seed)
    {
        var centre = new Vector3(300f, 0f, -200f);
        const float radius = 1800f, baseY = -20f, height = 450f;
        var b = new MeshBuilder();
        CourseArt.AddMountainRing(b, centre, radius, baseY, height, peaks, Grey, Color.White, seed);
        var mesh = b.Build("ring");
        Assert.InRange(mesh.TriangleCount, 1, 6 * peaks);
        var faces = Triangles(mesh).ToList();
        // The vector from the face's middle to the ring's centre must agree with the normal, or
        // the face would be culled when seen from the course.
        foreach (var (a, bb, c, n) in faces)
            Assert.True(Vector3.Dot(n, centre - (a + bb + c) / 3f) > 0f, "a mountain face looks away from the course");
        // With these constants the highest peak must lie between 160 and 430.
        Assert.InRange(mesh.Bounds.Max.Y, baseY + height * 0.4f, baseY + height);
        Assert.InRange(mesh.Bounds.Min.Y, baseY - 0.01f, baseY + 0.01f);
        foreach (var v in mesh.Vertices)
            Assert.InRange(Vector2.Distance(new(v.X, v.Z), new(centre.X, centre.Z)), radius * 0.5f, radius * 1.2f);
        // A closed horizon is asked of rings with eight peaks or more, so the single-peak case
        // ends here.
        if (peaks < 8)
            return;
        // Looking out from the centre just above the mountains' feet, some slope is always in the way.
        for (int i = 0; i < 360; i++)
        {
            float a = i * MathF.Tau / 360f;
            // The eye is 5 above the base and looks level, once for each degree, so low dips
            // between peaks count as gaps.
            var eye = new Vector3(centre.X, baseY + 5f, centre.Z);
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            Assert.True(faces.Any(f => Hits(eye, dir, f.A, f.B, f.C)), $"a gap in the mountains at {i} degrees");
        }
    }

    [Fact]
    public void AMountainRingOfNoPeaksAddsNothing()
    {
        var b = new MeshBuilder();
        CourseArt.AddMountainRing(b, Vector3.Zero, 1000f, 0f, 300f, 0, Grey, Color.White, 1);
        // The builder itself is checked, so no mesh has to be built from zero vertices.
        Assert.Equal(0, b.VertexCount);
    }

    // ---- helpers ----

    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, Vector3 N)> Triangles(Mesh mesh)
    {
        // Triangles come out in index order, which the colour filters rely on. The first corner's
        // normal stands for the whole face, which suits flat-shaded meshes. The sequence is lazy
        // and walks the mesh again on each use, hence the ToList calls where it is reused.
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            yield return (mesh.Vertices[a], mesh.Vertices[b], mesh.Vertices[c], mesh.Normals[a]);
        }
    }

    /// <summary>
    /// Picks the highest vertex by Y alone; among equals the first wins.
    /// </summary>
    private static Vector3 Max(Vector3[] vertices) => vertices.MaxBy(v => v.Y);

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;

    private static bool Same(Vector3 a, Vector3 b, Vector3 c, Vector3 x, Vector3 y, Vector3 z)
    {
        // Sets ignore corner order, so a triangle matches its own reverse, (a, b, c) against (c,
        // b, a). Coordinates must be exactly equal.
        var one = new HashSet<Vector3> { a, b, c };
        return one.SetEquals(new[] { x, y, z });
    }

    /// <summary>Whether a ray from <paramref name="origin"/> along <paramref name="dir"/> meets the triangle (either side).</summary>
    private static bool Hits(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
    {
        // Solves origin + t * dir = a + u * e1 + v * e2, the Möller-Trumbore method, and leaves as
        // soon as u or v falls outside the triangle.
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray runs parallel to the triangle or the triangle has
        // no area. Testing the absolute value lets both windings count.
        if (MathF.Abs(det) < 1e-9f)
            return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
            return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        // Both values can be in range while the point lies past the third edge: u = 0.7 and v =
        // 0.5 add up to 1.2, which is outside.
        if (v < 0f || u + v > 1f)
            return false;
        // This is t, the distance along the ray; requiring it to be positive keeps slopes behind
        // the eye from filling a gap in front.
        return Vector3.Dot(e2, q) * inv > 0f;
    }
}
