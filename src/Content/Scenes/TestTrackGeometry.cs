/*
 * Generates the test track's meshes in code and lists the boxes of its bank and solid scenery.
 * Each public mesh property reads a Lazy that runs its Build method on first use and returns the
 * same Mesh afterwards; Warm triggers them together. The track's dimensions come from
 * TestTrackSceneBuilder, the roads run along Z, and the noise and random generators have fixed
 * seeds, so the layout repeats from run to run. Tree positions are shared by the drawn scenery and
 * SolidScenery, and BankBoxes feeds the bank's mesh, which keeps what is seen and what is listed
 * as solid in step.
 */
using System.Numerics;
using TofuRun.Engine;
using static TofuRun.Content.TestTrackSceneBuilder;

namespace TofuRun.Content;

/// <summary>The test track's meshes, generated once from fixed seeds.</summary>
public static class TestTrackGeometry
{
    private static readonly Color GrassLight = new(0.4f, 0.6f, 0.28f);
    private static readonly Color GrassDark = new(0.32f, 0.52f, 0.23f);
    private static readonly Color Asphalt = new(0.24f, 0.24f, 0.26f);
    private static readonly Color Shoulder = new(0.36f, 0.36f, 0.36f);
    private static readonly Color Slab = new(0.56f, 0.56f, 0.54f);
    private static readonly Color Paint = new(0.94f, 0.94f, 0.9f);
    private static readonly Color YellowPaint = new(0.96f, 0.76f, 0.14f);
    private static readonly Color Concrete = new(0.7f, 0.69f, 0.66f);
    private static readonly Color Retaining = new(0.6f, 0.57f, 0.52f);
    private static readonly Color Danger = new(0.82f, 0.13f, 0.1f);
    /// <summary>
    /// The dark half of the stripes and chequers, paired with YellowPaint or Paint.
    /// </summary>
    private static readonly Color Hazard = new(0.14f, 0.14f, 0.15f);
    private static readonly Color Needles = new(0.14f, 0.32f, 0.17f);
    private static readonly Color DarkNeedles = new(0.1f, 0.24f, 0.13f);
    private static readonly Color Bark = new(0.34f, 0.23f, 0.15f);
    private static readonly Color Earth = new(0.45f, 0.36f, 0.26f);
    private static readonly Color ConeOrange = new(1f, 0.42f, 0.08f);
    private static readonly Color RampConcrete = new(0.6f, 0.6f, 0.6f);

    /// <summary>Paint lies this far above what it is painted on, clear of the depth buffer's reach.</summary>
    private const float PaintLift = 0.03f;

    /// <summary>
    /// The bank stands outside the field's edges, so the outer limits of the built ground are the
    /// field's plus this thickness.
    /// </summary>
    private const float BankThickness = 8f;
    /// <summary>
    /// Half of this is also the level of the land beyond the bank, where the forest is planted: 3
    /// above GroundY.
    /// </summary>
    private const float BankHeight = 6f;

    /// <summary>
    /// A Lazy runs its factory once even when several threads ask together, and keeps and rethrows
    /// an exception if the factory fails. Deferring the work also lets builders use static fields
    /// declared further down, such as Garage, which are not yet set while these lines run.
    /// </summary>
    private static readonly Lazy<Mesh> LazyGround = new(() => BuildGround(20f, coloured: true));
    /// <summary>
    /// The field is flat, so the collider can use cells about three times as wide for the same
    /// surface with far fewer triangles, and needs no colours.
    /// </summary>
    private static readonly Lazy<Mesh> LazyGroundCollider = new(() => BuildGround(61f, coloured: false));
    private static readonly Lazy<Mesh> LazyRoads = new(BuildRoads);
    private static readonly Lazy<Mesh> LazyMarkings = new(BuildMarkings);
    private static readonly Lazy<Mesh> LazyHillRoad = new(BuildHillRoad);
    private static readonly Lazy<Mesh> LazyHillBarriers = new(BuildHillBarriers);
    private static readonly Lazy<Mesh> LazyRamp = new(BuildRamp);
    private static readonly Lazy<Mesh> LazyWall = new(BuildWall);
    private static readonly Lazy<Mesh> LazyBank = new(BuildBank);
    /// <summary>
    /// Kept as positions and not as a mesh, because BuildScenery draws from them and SolidScenery
    /// makes boxes from them.
    /// </summary>
    private static readonly Lazy<Vector3[]> LazyTrees = new(PlantTrees);
    private static readonly Lazy<Mesh> LazyScenery = new(BuildScenery);
    private static readonly Lazy<Mesh> LazyMountains = new(BuildMountains);

    public static Mesh Ground => LazyGround.Value;

    public static Mesh GroundCollider => LazyGroundCollider.Value;

    /// <summary>The apron, the straight, the jump lane's flat parts and the skid pad; drawn and driven on.</summary>
    public static Mesh Roads => LazyRoads.Value;

    public static Mesh Markings => LazyMarkings.Value;

    /// <summary>
    /// The whole hill lane from RoadsStart to RoadsEnd, including the parts before and after the
    /// hill.
    /// </summary>
    public static Mesh HillRoad => LazyHillRoad.Value;

    public static Mesh HillBarriers => LazyHillBarriers.Value;

    public static Mesh Ramp => LazyRamp.Value;

    public static Mesh Wall => LazyWall.Value;

    /// <summary>
    /// Holds the bank itself and the land outside it, out towards the mountains.
    /// </summary>
    public static Mesh Bank => LazyBank.Value;

    public static Mesh Scenery => LazyScenery.Value;

    public static Mesh Mountains => LazyMountains.Value;

    /// <summary>
    /// Reads every mesh property so that the cost of building falls here and not at first use. The
    /// trees are planted on the way, through Scenery. A mesh added to this class needs a line here
    /// as well; calling this again only reads finished values.
    /// </summary>
    public static void Warm()
    {
        _ = Ground;
        _ = GroundCollider;
        _ = Roads;
        _ = Markings;
        _ = HillRoad;
        _ = HillBarriers;
        _ = Ramp;
        _ = Wall;
        _ = Bank;
        _ = Scenery;
        _ = Mountains;
    }

    // ---- ground and roads ----

    private static Mesh BuildGround(float cell, bool coloured)
    {
        var b = new MeshBuilder();
        var noise = new Noise(404);
        // The cell count is rounded up and the cells are then shrunk to fit, so the grid ends
        // exactly on the field's edges. A span of 100 with a cell of 61 gives 2 cells of 50. The
        // cell must be above zero.
        int nx = (int)MathF.Ceiling(2f * FieldHalfWidth / cell);
        int nz = (int)MathF.Ceiling((FieldNorth - FieldSouth) / cell);
        float sx = 2f * FieldHalfWidth / nx, sz = (FieldNorth - FieldSouth) / nz;
        for (int i = 0; i < nx; i++)
        {
            for (int k = 0; k < nz; k++)
            {
                float x0 = -FieldHalfWidth + i * sx, z0 = FieldSouth + k * sz;
                var colour = Color.White;
                if (coloured)
                {
                    // Mown stripes along the roads, with the odd patch of longer grass.
                    colour = (i & 1) == 0 ? GrassLight : GrassDark;
                    // The noise is read once, at the cell's low corner, so a cell has a single
                    // colour and the patches follow the grid.
                    colour = Color.Lerp(colour, new Color(0.45f, 0.55f, 0.26f), noise.Fractal(x0 * 0.01f, z0 * 0.01f, 3) * 0.5f);
                }
                LowPoly.Patch(b, x0, z0, x0 + sx, z0 + sz, static (_, _) => GroundY, colour);
            }
        }
        return b.Build(coloured ? "TestTrackField" : "TestTrackFieldCollider");
    }

    /// <summary>
    /// Puts the apron, the straight, the flat parts of the jump lane and the skid pad into one mesh
    /// at road level. The hill lane and the kicker have meshes of their own, because their height
    /// changes along Z.
    /// </summary>
    private static Mesh BuildRoads()
    {
        var b = new MeshBuilder();
        var noise = new Noise(77);
        Func<float, float, float> flat = static (_, _) => RoadY;

        // Apron slabs, each a shade apart so the joints show.
        for (float x = -ApronHalfWidth; x < ApronHalfWidth - 0.01f; x += 10f)
        {
            // The 0.01 keeps rounding error in the running sum from adding an extra slab. Slabs
            // are a full 10 long, so the apron's sides should be multiples of 10: a length of 25
            // would be paved to 30.
            for (float z = ApronSouth; z < RoadsStart - 0.01f; z += 10f)
            {
                // A noise value of 0.75 gives 0.25 * 0.04 = 0.01, added to each colour channel.
                float shade = (noise.At(x * 0.37f + 3.1f, z * 0.41f + 7.7f) - 0.5f) * 0.04f;
                LowPoly.Patch(b, x, z, x + 10f, z + 10f, flat, Shade(Slab, shade));
            }
        }

        // A length that overlaps the kicker is left out of the jump lane as a whole. The kicker
        // must therefore start and end on this grid of 10, counted from RoadsStart, or a gap opens
        // beside it.
        for (float z = RoadsStart; z < RoadsEnd - 0.01f; z += 10f)
        {
            // The noise depends on z alone, so the straight and the jump lane share one shade
            // across at the same distance.
            float shade = (noise.At(z * 0.05f) - 0.5f) * 0.06f;
            var asphalt = Shade(Asphalt, shade);
            LowPoly.Patch(b, -StraightHalfWidth, z, StraightHalfWidth, z + 10f, flat, asphalt);

            // The jump lane, but for the stretch the kicker covers.
            if (z + 10f <= RampStartZ || z >= RampStartZ + RampLength)
                LaneSlice(b, JumpLaneX, z, z + 10f, flat, asphalt);
        }

        // The skid pad: a fan round its centre.
        const int segments = 48;
        var padColour = new Color(0.27f, 0.27f, 0.3f);
        // Each wedge spans 7.5 degrees. The shade repeats every three wedges, and 48 divides by 3,
        // so the pattern closes without a seam.
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var c = SkidPadCenter;
            LowPoly.Tri(b, c, c + Ring(a0, SkidPadRadius), c + Ring(a1, SkidPadRadius), Shade(padColour, (i % 3) * 0.01f), Vector3.UnitY);
        }
        return b.Build("TestTrackRoads");
    }

    /// <summary>One length of a side lane: shoulder, two halves of road, shoulder.</summary>
    private static void LaneSlice(MeshBuilder b, float centre, float z0, float z1, Func<float, float, float> height, Color asphalt)
    {
        // Neighbouring strips use the same x for their common edge, so no gap shows between them.
        float o = LaneOuterHalfWidth, w = LaneHalfWidth;
        LowPoly.Patch(b, centre - o, z0, centre - w, z1, height, Shoulder);
        LowPoly.Patch(b, centre - w, z0, centre, z1, height, asphalt);
        LowPoly.Patch(b, centre, z0, centre + w, z1, height, asphalt);
        LowPoly.Patch(b, centre + w, z0, centre + o, z1, height, Shoulder);
    }

    private static Mesh BuildHillRoad()
    {
        var b = new MeshBuilder();
        var noise = new Noise(78);
        Func<float, float, float> hill = static (_, z) => HillHeight(z);
        // Slices are 4 long here against 10 on the flat, so that they follow the hill's curve. The
        // barriers use the same step, and their feet match the road's edges if HillRiseStart lies
        // on this grid.
        for (float z = RoadsStart; z < RoadsEnd - 0.01f; z += 4f)
        {
            float shade = (noise.At(z * 0.02f) - 0.5f) * 0.06f;
            LaneSlice(b, HillLaneX, z, z + 4f, hill, Shade(Asphalt, shade));
        }
        return b.Build("TestTrackHillRoad");
    }

    /// <summary>
    /// Concrete barriers on both edges of the raised road, their outer faces running down to the field as
    /// the embankment's retaining wall. Closed all round, so they stop a car from either side.
    /// </summary>
    private static Mesh BuildHillBarriers()
    {
        var b = new MeshBuilder();
        const float step = 4f;
        // The barrier is 1 thick and stands on the outermost strip of the lane, so it narrows the
        // drivable width by 1 on each side.
        float inner = LaneOuterHalfWidth - 1f, outer = LaneOuterHalfWidth;
        foreach (float side in new[] { 1f, -1f })
        {
            float xi = HillLaneX + side * inner, xo = HillLaneX + side * outer;
            var inward = new Vector3(-side, 0f, 0f);
            var outward = new Vector3(side, 0f, 0f);
            int n = 0;
            for (float z = HillRiseStart; z < HillFallEnd - 0.01f; z += step, n++)
            {
                float z1 = z + step;
                float h0 = HillHeight(z), h1 = HillHeight(z1);
                // The top keeps a constant height above the road, so the barrier rises and falls
                // with the hill.
                float t0 = h0 + BarrierHeight, t1 = h1 + BarrierHeight;
                float band0 = t0 - 0.55f, band1 = t1 - 0.55f;
                // For each length the inner face comes first, concrete from the road up to the
                // coloured band in the top 0.55, then the flat top, then the outer wall. The
                // direction passed last is the way a face looks; it flips with the side.
                LowPoly.Quad(b, new(xi, h0, z), new(xi, h1, z1), new(xi, band1, z1), new(xi, band0, z), Concrete, inward);
                LowPoly.Quad(b, new(xi, band0, z), new(xi, band1, z1), new(xi, t1, z1), new(xi, t0, z), (n & 1) == 0 ? Danger : Paint, inward);
                LowPoly.Quad(b, new(xi, t0, z), new(xi, t1, z1), new(xo, t1, z1), new(xo, t0, z), Concrete, Vector3.UnitY);
                RetainingWall(b, xo, z, z1, t0, t1, n, outward);
            }
            // End caps, with a hazard board on the one a car meets first.
            float hs = HillHeight(HillRiseStart), he = HillHeight(HillFallEnd);
            // The inner edge of the cap starts at the road but the outer one at the field, where
            // the retaining wall starts, so the end is closed down to the ground.
            LowPoly.Quad(b, new(xi, hs, HillRiseStart), new(xi, hs + BarrierHeight, HillRiseStart), new(xo, hs + BarrierHeight, HillRiseStart), new(xo, GroundY, HillRiseStart), YellowPaint, -Vector3.UnitZ);
            LowPoly.Quad(b, new(xi, he, HillFallEnd), new(xi, he + BarrierHeight, HillFallEnd), new(xo, he + BarrierHeight, HillFallEnd), new(xo, GroundY, HillFallEnd), YellowPaint, Vector3.UnitZ);
        }
        return b.Build("TestTrackHillBarriers");
    }

    /// <summary>
    /// One length of the embankment's outer face, laid in courses of stone blocks from the field up to
    /// a top running from <paramref name="top0"/> to <paramref name="top1"/>.
    /// </summary>
    private static void RetainingWall(MeshBuilder b, float x, float z0, float z1, float top0, float top1, int segment, Vector3 outward)
    {
        const float course = 1.4f;
        // Full courses are level, so they may rise only as far as the lower of the two tops; the
        // slope is left to the last one.
        float flat = MathF.Min(top0, top1);
        int row = 0;
        float y = GroundY;
        // With the field at 0 and tops of 3 and 3.5, full courses fill 0 to 1.4 and 1.4 to 2.8,
        // and the loop stops because 4.2 is not below 3. The closing piece then runs from 2.8 up
        // to 3 at one end and 3.5 at the other.
        for (; y + course < flat; y += course, row++)
        {
            // Adding the segment number shifts the two shades by one block from length to length,
            // so they alternate sideways as well as upwards.
            var c = ((row + segment) & 1) == 0 ? Retaining : Shade(Retaining, -0.03f);
            LowPoly.Quad(b, new(x, y, z0), new(x, y, z1), new(x, y + course, z1), new(x, y + course, z0), c, outward);
        }
        // The row count carries on from the loop, so the closing course keeps the alternation.
        var last = ((row + segment) & 1) == 0 ? Retaining : Shade(Retaining, -0.03f);
        LowPoly.Quad(b, new(x, y, z0), new(x, y, z1), new(x, top1, z1), new(x, top0, z0), last, outward);
    }

    /// <summary>The kicker across the whole jump lane: curved up to its lip, a sheer back, solid sides.</summary>
    private static Mesh BuildRamp()
    {
        var b = new MeshBuilder();
        const float step = 2f;
        float o = LaneOuterHalfWidth;
        float end = RampStartZ + RampLength;
        // Counts slices to alternate the stripe colours. With a length that is a multiple of 2,
        // the lip's stripes cover the last four slices, 8 in all: the one ending at end - 6 still
        // passes the test because of its extra 0.01.
        int n = 0;
        for (float z = RampStartZ; z < end - 0.01f; z += step, n++)
        {
            float z1 = z + step;
            // Read just short of the slice's end, so that the last slice takes the lip's height
            // from within the ramp, as the sheer back does below.
            float h0 = RampSurface(z), h1 = RampSurface(z1 - 1e-4f);
            // Pale concrete so the kicker stands out from the road, hazard stripes over its lip and down its sides.
            var top = z1 > end - 6.01f ? ((n & 1) == 0 ? YellowPaint : Hazard) : RampConcrete;
            // Gives one height at the near edge and one at the far edge, which makes the slice a
            // flat incline. It captures the loop's own z, so it must be called before the loop
            // moves on.
            Func<float, float, float> surface = (_, zz) => zz <= z + 1e-3f ? h0 : h1;
            LowPoly.Patch(b, JumpLaneX - o, z, JumpLaneX + o, z1, surface, top);
            foreach (float side in new[] { 1f, -1f })
            {
                float x = JumpLaneX + side * o;
                // The sides use the same two heights as the top, so they meet it along the curve.
                LowPoly.Quad(b, new(x, GroundY, z), new(x, GroundY, z1), new(x, h1, z1), new(x, h0, z), (n & 1) == 0 ? YellowPaint : Hazard, new Vector3(side, 0, 0));
            }
        }
        float lip = RampSurface(end - 1e-4f);
        const int bands = 10;
        for (int i = 0; i < bands; i++)
        {
            // The right edge of one band and the left edge of the next come from the same formula,
            // so they meet exactly.
            float x0 = JumpLaneX - o + 2f * o * i / bands, x1 = JumpLaneX - o + 2f * o * (i + 1) / bands;
            LowPoly.Quad(b, new(x0, GroundY, end), new(x1, GroundY, end), new(x1, lip, end), new(x0, lip, end), (i & 1) == 0 ? YellowPaint : Hazard, Vector3.UnitZ);
        }
        return b.Build("TestTrackRamp");
    }

    /// <summary>
    /// A row of blocks 4 long, each a concrete body with a coloured band on top. The wall's length
    /// should be a multiple of 4, since the last block is not cut short.
    /// </summary>
    private static Mesh BuildWall()
    {
        var b = new MeshBuilder();
        const float block = 4f, band = 0.6f;
        // WallInnerX is the face towards the road; the thickness extends from there to higher x.
        float x = WallInnerX + WallThickness * 0.5f;
        int n = 0;
        for (float z = WallStartZ; z < WallEndZ - 0.01f; z += block, n++)
        {
            // The body gives up the band's height, so that body and band together reach exactly
            // WallHeight above the field.
            float body = WallHeight - band;
            LowPoly.Box(b, new Vector3(x, GroundY + body * 0.5f, z + block * 0.5f), new Vector3(WallThickness, body, block), Concrete);
            LowPoly.Box(b, new Vector3(x, GroundY + body + band * 0.5f, z + block * 0.5f), new Vector3(WallThickness, band, block), (n & 1) == 0 ? Danger : Paint);
        }
        return b.Build("TestTrackWall");
    }

    /// <summary>The earth bank round the field, as solid boxes: north, south, east, west.</summary>
    public static IEnumerable<(Vector3 Center, Vector3 Size)> BankBoxes()
    {
        float y = GroundY + BankHeight * 0.5f;
        // The north and south boxes are longer by the bank's thickness at both ends and so fill
        // the corners. The east and west boxes run just between the field's edges, and no two
        // boxes overlap.
        float span = 2f * (FieldHalfWidth + BankThickness);
        yield return (new Vector3(0f, y, FieldNorth + BankThickness * 0.5f), new Vector3(span, BankHeight, BankThickness));
        yield return (new Vector3(0f, y, FieldSouth - BankThickness * 0.5f), new Vector3(span, BankHeight, BankThickness));
        yield return (new Vector3(FieldHalfWidth + BankThickness * 0.5f, y, (FieldNorth + FieldSouth) * 0.5f), new Vector3(BankThickness, BankHeight, FieldNorth - FieldSouth));
        yield return (new Vector3(-FieldHalfWidth - BankThickness * 0.5f, y, (FieldNorth + FieldSouth) * 0.5f), new Vector3(BankThickness, BankHeight, FieldNorth - FieldSouth));
    }

    private static Mesh BuildBank()
    {
        var b = new MeshBuilder();
        foreach (var (center, size) in BankBoxes())
        {
            LowPoly.Box(b, center, size, Earth);
            // The turf lies 0.01 above the box's own top face; at the same height the two would
            // flicker against each other.
            var top = center + new Vector3(0f, size.Y * 0.5f + 0.01f, 0f);
            var h = size * 0.5f;
            LowPoly.Quad(b, top + new Vector3(-h.X, 0, -h.Z), top + new Vector3(-h.X, 0, h.Z), top + new Vector3(h.X, 0, h.Z), top + new Vector3(h.X, 0, -h.Z), GrassDark, Vector3.UnitY);
        }
        // Outside the bank the land runs on to the mountains.
        const float far = 1600f;
        var outside = new Color(0.3f, 0.47f, 0.22f);
        // The outer faces of the bank, where the land outside begins.
        float w = FieldHalfWidth + BankThickness, s = FieldSouth - BankThickness, n = FieldNorth + BankThickness;
        // Half way up the bank, the level PlantTrees uses for the forest. Change the two together,
        // or trees will float or sink.
        Func<float, float, float> flat = static (_, _) => GroundY + BankHeight * 0.5f;
        // The north and south pieces take the full width and the east and west ones fill in
        // between, so the four frame the bank without overlapping.
        LowPoly.Patch(b, -far, n, far, n + far, flat, outside);
        LowPoly.Patch(b, -far, s - far, far, s, flat, outside);
        LowPoly.Patch(b, w, s, far, n, flat, outside);
        LowPoly.Patch(b, -far, s, -w, n, flat, outside);
        return b.Build("TestTrackBank");
    }

    // ---- paint ----

    private static Mesh BuildMarkings()
    {
        var b = new MeshBuilder();
        // Height of the paint on level road. The kicker and the hill lane need height functions of
        // their own, because a flat mark would be buried in their slopes.
        float y = RoadY + PaintLift;
        Func<float, float, float> flat = (_, _) => y;

        // The straight: solid edges, a dashed centre, and a chequered line at its start.
        foreach (float side in new[] { 1f, -1f })
            LowPoly.Patch(b, side * (StraightHalfWidth - 0.8f), RoadsStart, side * (StraightHalfWidth - 0.5f), RoadsEnd, flat, Paint);
        // Dashes are 4 long with gaps of 4. Starting 6 in keeps them clear of the chequered line,
        // which covers 0.5 to 3 past RoadsStart.
        for (float z = RoadsStart + 6f; z < RoadsEnd; z += 8f)
            LowPoly.Patch(b, -0.13f, z, 0.13f, z + 4f, flat, Paint);
        const float square = 1.25f;
        for (int row = 0; row < 2; row++)
        {
            // Only whole squares are laid: a road 16 wide would get 12 of them, covering 15.
            for (int col = 0; col < (int)(2f * StraightHalfWidth / square); col++)
            {
                float x0 = -StraightHalfWidth + col * square, z0 = RoadsStart + 0.5f + row * square;
                LowPoly.Patch(b, x0, z0, x0 + square, z0 + square, flat, ((row + col) & 1) == 0 ? Paint : Hazard);
            }
        }

        // The jump lane: edges, a dashed yellow centre stopping short of the kicker, rumble bars before it.
        LaneLines(b, JumpLaneX, RoadsStart, RampStartZ - 50f, flat, dashed: true);
        // The lane's lines resume behind the kicker, with the dash count starting afresh there.
        LaneLines(b, JumpLaneX, RampStartZ + RampLength, RoadsEnd, flat, dashed: true);
        // Eleven bars, each 1 long and 4 apart, starting from 46 to 6 before the kicker. The lane
        // lines stop at 50, so the two do not overlap.
        for (float z = RampStartZ - 46f; z < RampStartZ - 3f; z += 4f)
            LowPoly.Patch(b, JumpLaneX - LaneHalfWidth + 0.6f, z, JumpLaneX + LaneHalfWidth - 0.6f, z + 1f, flat, YellowPaint);
        // Chevrons up the kicker, pointing the way over it.
        Func<float, float, float> ramp = static (_, z) => RampSurface(z) + PaintLift + 0.01f;
        // A chevron is 5.4 long and must start more than 12 before the lip, so it ends more than
        // 6.6 short of it.
        for (float z = RampStartZ + 3f; z < RampStartZ + RampLength - 12f; z += 7f)
        {
            foreach (float side in new[] { 1f, -1f })
            {
                // The two arms start near the lane's edges and meet at its centre 4 further on,
                // which makes the point face up the ramp.
                float edge = JumpLaneX + side * (LaneHalfWidth - 1f);
                // Takes the height for each corner separately, so the paint tilts with the slope.
                Vector3 P(float x, float zz) => new(x, ramp(x, zz), zz);
                LowPoly.Quad(b, P(edge, z), P(edge, z + 1.4f), P(JumpLaneX, z + 5.4f), P(JumpLaneX, z + 4f), YellowPaint, Vector3.UnitY);
            }
        }

        // The hill lane's lines follow the hill; no overtaking on it, so the centre is solid.
        Func<float, float, float> hill = static (_, z) => HillHeight(z) + PaintLift;
        LaneLines(b, HillLaneX, RoadsStart, RoadsEnd, hill, dashed: false);

        // Start boxes on the apron in front of each road, with an arrow pointing up it.
        foreach (float x in new[] { JumpLaneX, 0f, HillLaneX })
        {
            // The three boxes share the start position's z and differ just in x. Each is 4 by 6.4
            // around that point, and its arrow runs from 6 to 14 ahead of it.
            float z = StartPosition.Z;
            Outline(b, x - 2f, z - 3.2f, x + 2f, z + 3.2f, 0.2f, flat, Paint);
            LowPoly.Patch(b, x - 0.35f, z + 6f, x + 0.35f, z + 11f, flat, Paint);
            LowPoly.Tri(b, new(x - 1.5f, y, z + 11f), new(x + 1.5f, y, z + 11f), new(x, y, z + 14f), Paint, Vector3.UnitY);
        }

        // Rings on the skid pad.
        foreach (float r in new[] { 24f, 54f })
        {
            const int segments = 64;
            for (int i = 0; i < segments; i++)
            {
                // A ring is 64 short quads, 0.4 wide. Every fourth quad is red on the ring of
                // radius 54; the inner ring of 24 fails the r > 30 test and stays white.
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                var c = SkidPadCenter + new Vector3(0f, PaintLift, 0f);
                LowPoly.Quad(b, c + Ring(a0, r - 0.2f), c + Ring(a0, r + 0.2f), c + Ring(a1, r + 0.2f), c + Ring(a1, r - 0.2f), (i & 3) == 0 && r > 30f ? Danger : Paint, Vector3.UnitY);
            }
        }
        return b.Build("TestTrackMarkings");
    }

    /// <summary>
    /// Paints both edge lines and the centre line of a side lane between two z values, following
    /// the given height. With dashed set, the centre is painted on even steps, giving dashes and
    /// gaps of 4.
    /// </summary>
    private static void LaneLines(MeshBuilder b, float centre, float from, float to, Func<float, float, float> height, bool dashed)
    {
        const float step = 4f;
        int n = 0;
        for (float z = from; z < to - 0.01f; z += step, n++)
        {
            // The last step is cut at the end value: from 0 to 10 the steps are 0 to 4, 4 to 8 and
            // 8 to 10, and the dashes are the first and the last.
            float z1 = MathF.Min(z + step, to);
            foreach (float side in new[] { 1f, -1f })
            {
                // On the negative side a is greater than c, so the two are put in order below
                // before they are used as low and high x.
                float a = centre + side * (LaneHalfWidth - 0.55f), c = centre + side * (LaneHalfWidth - 0.25f);
                LowPoly.Patch(b, MathF.Min(a, c), z, MathF.Max(a, c), z1, height, Paint);
            }
            if (!dashed || (n & 1) == 0)
                LowPoly.Patch(b, centre - 0.13f, z, centre + 0.13f, z1, height, YellowPaint);
        }
    }

    /// <summary>
    /// The lines lie inside the given bounds. The first two run the full width and the others fit
    /// between them, so no corner is painted twice at one height.
    /// </summary>
    private static void Outline(MeshBuilder b, float x0, float z0, float x1, float z1, float w, Func<float, float, float> height, Color colour)
    {
        LowPoly.Patch(b, x0, z0, x1, z0 + w, height, colour);
        LowPoly.Patch(b, x0, z1 - w, x1, z1, height, colour);
        LowPoly.Patch(b, x0, z0 + w, x0 + w, z1 - w, height, colour);
        LowPoly.Patch(b, x1 - w, z0 + w, x1, z1 - w, height, colour);
    }

    // ---- scenery ----

    /// <summary>Whether a tree may stand here: clear of every road, the apron and the skid pad's run-off.</summary>
    private static bool Clear(float x, float z)
    {
        // The clear strips reach 32 to each side of the straight's centre and 28 for the two
        // lanes, and carry on 30 past the roads' end.
        if (z > RoadsStart - 10f && z < RoadsEnd + 30f)
        {
            if (MathF.Abs(x) < 32f || MathF.Abs(x - JumpLaneX) < 28f || MathF.Abs(x - HillLaneX) < 28f)
                return false;
        }
        if (MathF.Abs(x) < ApronHalfWidth + 30f && z > ApronSouth - 30f && z < RoadsStart + 20f)
            return false;
        // Distance is measured in plan; height plays no part.
        if (Vector2.Distance(new Vector2(x, z), new Vector2(SkidPadCenter.X, SkidPadCenter.Z)) < SkidPadRadius + 70f)
            return false;
        return !Garage.Contains(x, z, 25f);
    }

    /// <summary>
    /// Chooses where trees stand, the field first and then the land outside. The height stored with
    /// a tree also tells the two groups apart, which SolidScenery relies on. All positions come
    /// from one random sequence, so an added or removed draw moves every tree after it.
    /// </summary>
    private static Vector3[] PlantTrees()
    {
        var rng = new Random(2718);
        var trees = new List<Vector3>();
        // Clumps in the field, a full forest beyond the bank.
        for (int tries = 0; tries < 6000 && trees.Count < 170; tries++)
        {
            // Spots stay 20 inside the field's edges. A refused spot still uses up one of the 6000
            // tries, so the loop ends even when there is little room, perhaps with fewer than 170
            // trees.
            float x = ((float)rng.NextDouble() * 2f - 1f) * (FieldHalfWidth - 20f);
            float z = FieldSouth + 20f + (float)rng.NextDouble() * (FieldNorth - FieldSouth - 40f);
            if (Clear(x, z))
                trees.Add(new Vector3(x, GroundY, z));
        }
        float ground = GroundY + BankHeight * 0.5f;
        // Spots that fall on the field or the bank are dropped and not drawn again, so 420 is an
        // upper limit.
        for (int i = 0; i < 420; i++)
        {
            float x = ((float)rng.NextDouble() * 2f - 1f) * (FieldHalfWidth + 140f);
            float z = FieldSouth - 140f + (float)rng.NextDouble() * (FieldNorth - FieldSouth + 280f);
            // The bank is 8 thick, so a limit of 14 keeps the trees at least 6 beyond its outer
            // face.
            if (MathF.Abs(x) < FieldHalfWidth + 14f && z > FieldSouth - 14f && z < FieldNorth + 14f)
                continue;
            trees.Add(new Vector3(x, ground, z));
        }
        return trees.ToArray();
    }

    /// <summary>A small pit garage west of the apron.</summary>
    private static readonly Rect Garage = new(-160f, -85f, -132f, -45f);

    /// <summary>
    /// A rectangle seen from above. X0 must be below X1 and Z0 below Z1, or Contains fails and Size
    /// turns negative.
    /// </summary>
    private readonly record struct Rect(float X0, float Z0, float X1, float Z1)
    {
        /// <summary>
        /// The margin widens the rectangle on all four sides, edges excluded. For the garage with
        /// 25 it covers x from -185 to -107 and z from -110 to -20.
        /// </summary>
        public bool Contains(float x, float z, float margin) => x > X0 - margin && x < X1 + margin && z > Z0 - margin && z < Z1 + margin;

        public Vector3 Center(float y) => new((X0 + X1) * 0.5f, y, (Z0 + Z1) * 0.5f);

        public Vector3 Size(float height) => new(X1 - X0, height, Z1 - Z0);
    }

    private const float GarageHeight = 7f;
    private const float GantryZ = RoadsStart;
    /// <summary>
    /// The legs are 1.2 thick and centred 3 beyond the road's edge, which leaves 2.4 between the
    /// road and a leg.
    /// </summary>
    private const float GantryLegX = StraightHalfWidth + 3f;
    private const float GantryHeight = 8.4f;

    /// <summary>The solid parts of the scenery: tree trunks, the gantry's legs, the garage.</summary>
    public static IEnumerable<(Vector3 Center, Vector3 Size)> SolidScenery()
    {
        foreach (var t in LazyTrees.Value)
        {
            // Only trees at field level become solid. Those beyond the bank stand 3 higher, fail
            // this test and are just drawn. The box is wider and taller than the drawn trunk,
            // which is 0.6 by 1.8.
            if (t.Y < GroundY + 0.01f)
                yield return (t + new Vector3(0f, 3f, 0f), new Vector3(1.2f, 6f, 1.2f));
        }
        foreach (float side in new[] { 1f, -1f })
            yield return (new Vector3(side * GantryLegX, GroundY + GantryHeight * 0.5f, GantryZ), new Vector3(1.2f, GantryHeight, 1.2f));
        // The same box that GarageBuilding draws as walls; the roof is not part of it.
        yield return (Garage.Center(GroundY + GarageHeight * 0.5f), Garage.Size(GarageHeight));
    }

    private static Mesh BuildScenery()
    {
        var b = new MeshBuilder();
        // A generator separate from the one that places the trees, so changing their sizes or
        // colours leaves their positions alone.
        var rng = new Random(31);
        foreach (var t in LazyTrees.Value)
            Tree(b, t, 5f + (float)rng.NextDouble() * 5f, rng.Next(3) == 0 ? DarkNeedles : Needles);

        // Marker posts along the roads, left out where a wall or barrier already marks the edge.
        for (float z = 0f; z <= RoadsEnd; z += 25f)
        {
            Post(b, new Vector3(-StraightHalfWidth - 1.8f, GroundY, z));
            if (z < WallStartZ - 10f || z > WallEndZ + 10f)
                Post(b, new Vector3(StraightHalfWidth + 1.8f, GroundY, z));
            foreach (float side in new[] { 1f, -1f })
            {
                if (z < RampStartZ - 2f || z > RampStartZ + RampLength + 2f)
                    Post(b, new Vector3(JumpLaneX + side * (LaneOuterHalfWidth + 1f), GroundY, z));
                if (z < HillRiseStart - 2f || z > HillFallEnd + 2f)
                    Post(b, new Vector3(HillLaneX + side * (LaneOuterHalfWidth + 1f), GroundY, z));
            }
        }

        // Cones along the apron's southern edge, a few by the gantry's legs and stacked by the garage:
        // they are not solid, so they stay off the driving line.
        for (float x = -ApronHalfWidth; x <= ApronHalfWidth + 0.01f; x += 11.5f)
            Cone(b, new Vector3(x, RoadY, ApronSouth + 1.5f));
        foreach (float side in new[] { 1f, -1f })
        {
            // The middle cone of the three is set 0.8 further along, so they do not stand in a
            // straight line.
            for (int i = 0; i < 3; i++)
                Cone(b, new Vector3(side * (GantryLegX + 1.6f + i * 0.9f), GroundY, GantryZ - 1.2f + (i & 1) * 0.8f));
        }
        // Two rows of three: i % 3 picks the place in the row and i / 3 the row, so cone 4 is the
        // middle one of the second row.
        for (int i = 0; i < 6; i++)
            Cone(b, new Vector3(Garage.X1 + 1.5f + (i % 3) * 0.9f, GroundY, Garage.Z0 - 4f + (i / 3) * 0.9f));

        Gantry(b);
        GarageBuilding(b);
        return b.Build("TestTrackScenery");
    }

    /// <summary>
    /// A trunk and two stacked tiers of needles that scale with size. At size 5 the lower tier
    /// spans 1.4 to 5.9 and the upper 4.9 to 11.4; the overlap hides the joint. The trunk ends at
    /// 1.8, inside the lower tier.
    /// </summary>
    private static void Tree(MeshBuilder b, Vector3 foot, float size, Color colour)
    {
        LowPoly.Box(b, foot + new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.6f), Bark);
        LowPoly.Frustum(b, foot, 1.4f, 1.4f + size * 0.9f, size * 0.5f, size * 0.18f, 6, colour);
        LowPoly.Frustum(b, foot, 1.4f + size * 0.7f, 1.4f + size * 2f, size * 0.36f, 0f, 6, Color.Lerp(colour, GrassLight, 0.15f));
    }

    private static void Post(MeshBuilder b, Vector3 foot)
    {
        LowPoly.Box(b, foot + new Vector3(0, 0.6f, 0), new Vector3(0.16f, 1.2f, 0.16f), Paint);
        // The red band is 0.02 wider than the post, so its faces stand just proud of the white
        // ones and do not flicker.
        LowPoly.Box(b, foot + new Vector3(0, 1.05f, 0), new Vector3(0.18f, 0.18f, 0.18f), Danger);
    }

    /// <summary>
    /// Three tapering sections on a thin base, each starting with the radius the one below ends
    /// with. The lower two have no cap because the next section covers their top.
    /// </summary>
    private static void Cone(MeshBuilder b, Vector3 foot)
    {
        LowPoly.Box(b, foot + new Vector3(0, 0.025f, 0), new Vector3(0.8f, 0.05f, 0.8f), Color.Lerp(ConeOrange, Color.Black, 0.3f));
        LowPoly.Frustum(b, foot, 0.05f, 0.35f, 0.34f, 0.24f, 8, ConeOrange, cap: false);
        LowPoly.Frustum(b, foot, 0.35f, 0.5f, 0.24f, 0.19f, 8, Paint, cap: false);
        LowPoly.Frustum(b, foot, 0.5f, 0.8f, 0.19f, 0.05f, 8, ConeOrange);
    }

    private static void Gantry(MeshBuilder b)
    {
        var steel = new Color(0.27f, 0.28f, 0.31f);
        foreach (float side in new[] { 1f, -1f })
            LowPoly.Box(b, new Vector3(side * GantryLegX, GroundY + GantryHeight * 0.5f, GantryZ), new Vector3(1.2f, GantryHeight, 1.2f), steel);
        // The beam is 1.6 deep, so centring it 0.8 below the top makes it flush with the legs.
        float beamY = GroundY + GantryHeight - 0.8f;
        LowPoly.Box(b, new Vector3(0, beamY, GantryZ), new Vector3(2f * GantryLegX + 1.2f, 1.6f, 1f), steel);
        // A chequered banner on both faces of the beam.
        const float square = 0.7f;
        // A whole number of squares is used, and the row is then centred, so any width left over
        // is split between both ends.
        int cols = (int)(2f * GantryLegX / square);
        float left = -cols * square * 0.5f;
        foreach (float face in new[] { -1f, 1f })
        {
            // The beam's face is at 0.5, so the banner hangs 0.01 in front of it.
            float z = GantryZ + face * 0.51f;
            for (int row = 0; row < 2; row++)
            {
                for (int col = 0; col < cols; col++)
                {
                    // Two rows of 0.7 centred on the beam leave a strip of 0.1 bare steel above
                    // and below.
                    float x0 = left + col * square, y0 = beamY - square + row * square;
                    var colour = ((row + col) & 1) == 0 ? Paint : Hazard;
                    LowPoly.Quad(b, new(x0, y0, z), new(x0 + square, y0, z), new(x0 + square, y0 + square, z), new(x0, y0 + square, z), colour, new Vector3(0, 0, face));
                }
            }
        }
    }

    private static void GarageBuilding(MeshBuilder b)
    {
        var walls = new Color(0.82f, 0.8f, 0.74f);
        var roof = new Color(0.3f, 0.38f, 0.48f);
        var door = new Color(0.2f, 0.2f, 0.22f);
        LowPoly.Box(b, Garage.Center(GroundY + GarageHeight * 0.5f), Garage.Size(GarageHeight), walls);
        // A shallow pitched roof, ridge along the building.
        float y = GroundY + GarageHeight, ridge = y + 2f, xm = (Garage.X0 + Garage.X1) * 0.5f;
        // Both slopes overhang the walls by 0.5 on every outer side and meet along the middle at
        // the ridge.
        LowPoly.Quad(b, new(Garage.X0 - 0.5f, y, Garage.Z0 - 0.5f), new(Garage.X0 - 0.5f, y, Garage.Z1 + 0.5f), new(xm, ridge, Garage.Z1 + 0.5f), new(xm, ridge, Garage.Z0 - 0.5f), roof, new Vector3(-1, 1, 0));
        LowPoly.Quad(b, new(Garage.X1 + 0.5f, y, Garage.Z0 - 0.5f), new(Garage.X1 + 0.5f, y, Garage.Z1 + 0.5f), new(xm, ridge, Garage.Z1 + 0.5f), new(xm, ridge, Garage.Z0 - 0.5f), roof, new Vector3(1, 1, 0));
        // The triangles under the roof's ends sit at the overhang and not at the walls. The
        // comparison picks the way they face: the low end towards -Z, the other towards +Z.
        foreach (float z in new[] { Garage.Z0 - 0.5f, Garage.Z1 + 0.5f })
            LowPoly.Tri(b, new(Garage.X0 - 0.5f, y, z), new(Garage.X1 + 0.5f, y, z), new(xm, ridge, z), walls, new Vector3(0, 0, z < Garage.Z0 ? -1 : 1));
        // Three roller doors facing the apron.
        float x = Garage.X1 + 0.02f;
        for (int i = 0; i < 3; i++)
        {
            // Doors are 9 wide at intervals of 12, giving -82 to -73, -70 to -61 and -58 to -49,
            // within the garage's -85 to -45.
            float z0 = Garage.Z0 + 3f + i * 12f;
            LowPoly.Quad(b, new(x, GroundY, z0), new(x, GroundY, z0 + 9f), new(x, GroundY + 5f, z0 + 9f), new(x, GroundY + 5f, z0), door, Vector3.UnitX);
        }
    }

    /// <summary>
    /// Sets 40 seven-sided peaks in a ring round the middle of the field. Each is a band of slopes
    /// with a cone of rock or snow on it.
    /// </summary>
    private static Mesh BuildMountains()
    {
        var b = new MeshBuilder();
        var rng = new Random(1234);
        // The feet start at field level, 3 below the land outside the bank, so they are sunk into
        // that land.
        var centre = new Vector3(0f, GroundY, (FieldNorth + FieldSouth) * 0.5f);
        var forest = new Color(0.2f, 0.34f, 0.2f);
        var rock = new Color(0.47f, 0.45f, 0.44f);
        var snow = new Color(0.94f, 0.95f, 0.98f);
        const int peaks = 40;
        for (int p = 0; p < peaks; p++)
        {
            // Peaks are 9 degrees apart and shift by up to 0.6 of that, so neighbours stay at
            // least 3.6 degrees apart and keep their order.
            float angle = (p + (float)rng.NextDouble() * 0.6f) * MathF.Tau / peaks;
            float distance = 1250f + (float)rng.NextDouble() * 250f;
            float height = 160f + (float)rng.NextDouble() * 300f;
            float radius = 240f + (float)rng.NextDouble() * 160f;
            var foot = centre + Ring(angle, distance);
            // The summit is moved by up to 30 along both axes, which makes the mountain lopsided.
            var apex = foot + new Vector3(((float)rng.NextDouble() - 0.5f) * 60f, height, ((float)rng.NextDouble() - 0.5f) * 60f);
            const int sides = 7;
            float twist = (float)rng.NextDouble();
            for (int i = 0; i < sides; i++)
            {
                float a0 = (i + twist) * MathF.Tau / sides, a1 = (i + 1 + twist) * MathF.Tau / sides;
                var b0 = foot + Ring(a0, radius);
                var b1 = foot + Ring(a1, radius);
                // The colour changes 55 percent of the way up each edge. As the edges meet at one
                // apex, the line is level all round.
                var m0 = Vector3.Lerp(b0, apex, 0.55f);
                var m1 = Vector3.Lerp(b1, apex, 0.55f);
                var outward = Ring((a0 + a1) * 0.5f, 1f) + new Vector3(0, 0.5f, 0);
                LowPoly.Quad(b, b0, m0, m1, b1, Color.Lerp(forest, rock, (float)rng.NextDouble() * 0.35f), outward);
                // Heights run from 160 to 460, so about 43 percent of peaks can be expected to
                // pass 330 and get snow.
                LowPoly.Tri(b, m0, apex, m1, height > 330f ? snow : rock, outward);
            }
        }
        return b.Build("TestTrackMountains");
    }

    /// <summary>
    /// An offset to add to a centre, with no height. Angle 0 points along +Z and a quarter turn
    /// along +X, so Ring(Tau / 4, 10) is about (10, 0, 0).
    /// </summary>
    private static Vector3 Ring(float angle, float radius) => new(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);

    /// <summary>
    /// Lightens or darkens by adding the same amount to red, green and blue. The clamp holds them
    /// within 0 to 1, and alpha is left as it was.
    /// </summary>
    private static Color Shade(Color c, float by) => new(Math.Clamp(c.R + by, 0f, 1f), Math.Clamp(c.G + by, 0f, 1f), Math.Clamp(c.B + by, 0f, 1f), c.A);
}
