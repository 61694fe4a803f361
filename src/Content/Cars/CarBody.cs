/*
 * Generates a garage car's low-poly meshes in code: painted body, lamps, pop-up lamp pods and
 * wheels. A mesh getter looks in its cache; on a miss it derives a Frame from the CarShape, and a
 * Build method fills a MeshBuilder from it. The Frame turns the shape's sizes into game metres and
 * a row of hull sections, and the parts take their places from it, so meshes built separately
 * still line up. Axles, TailLamp, HeadLamp and Extent derive a fresh Frame and return plain
 * positions or sizes. The caches are the only shared state that changes, and the getters can be
 * called in any order.
 */
using System.Collections.Concurrent;
using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// The one body generator behind every garage car: a hull swept through a handful of cross-sections
/// (nose, bonnet, cowl, rear glass foot, tail), a glasshouse set by the roof line, wheel arches,
/// lamps and a wing. Meshes are built with the road at y = 0 and the car's middle at the origin,
/// nose toward +z; each is built once per shape and paint.
/// </summary>
public static class CarBody
{
    /// <summary>Brochure metres to game metres: the cars fill the hover pads' footprint as the coupe does.</summary>
    public const float Scale = 1.05f;

    /// <summary>
    /// Height of the underside above the road along the middle of the hull. The end sections add up
    /// to 0.17 to it, so nose and tail tuck up. It is already in game metres and is not multiplied
    /// by Scale.
    /// </summary>
    public const float Clearance = 0.13f;

    /// <summary>
    /// Multipliers for x: +1 is the car's right, -1 its left. Parts are written once for the right
    /// and mirrored, which reverses their corner order, so the facing direction is passed along
    /// with the corners.
    /// </summary>
    private static readonly float[] Sides = { 1f, -1f };

    private static readonly Color Trim = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Belly = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Glass = new(0.08f, 0.12f, 0.17f);
    private static readonly Color Screen = new(0.14f, 0.22f, 0.3f);
    private static readonly Color Cockpit = new(0.15f, 0.13f, 0.12f);
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.075f);
    private static readonly Color Sidewall = new(0.13f, 0.13f, 0.14f);
    private static readonly Color LampGlass = new(0.78f, 0.8f, 0.82f);
    private static readonly Color LampLit = new(1f, 0.97f, 0.86f);
    private static readonly Color Amber = new(0.95f, 0.55f, 0.12f);

    /// <summary>
    /// GetOrAdd may run its factory twice when two threads miss together, but one Lazy is stored
    /// and handed to both, so a mesh is built once per key. Nothing here removes entries, and
    /// callers share the returned mesh: changing it would change every car that uses it.
    /// </summary>
    private static readonly ConcurrentDictionary<(CarShape, Livery), Lazy<Mesh>> Bodies = new();
    /// <summary>
    /// No livery in this key, since the lamp faces hold no paint colour; the flag is lit or unlit.
    /// </summary>
    private static readonly ConcurrentDictionary<(CarShape, bool), Lazy<Mesh>> HeadLamps = new();
    private static readonly ConcurrentDictionary<(CarShape, Livery, bool), Lazy<Mesh>> Pods = new();
    private static readonly ConcurrentDictionary<CarShape, Lazy<Mesh>> Tails = new();
    private static readonly ConcurrentDictionary<CarShape, Lazy<Mesh>> Reverses = new();
    /// <summary>
    /// The flag is the right-hand side. Front and rear wheels are the same, so a car needs two
    /// entries for its four wheels.
    /// </summary>
    private static readonly ConcurrentDictionary<(CarShape, bool), Lazy<Mesh>> Wheels = new();

    /// <summary>
    /// The livery is part of the key because paint is baked into the faces. If a build throws, the
    /// Lazy keeps the exception and throws it again on later calls for that key.
    /// </summary>
    public static Mesh Body(CarShape shape, Livery paint) =>
        Bodies.GetOrAdd((shape, paint), k => new Lazy<Mesh>(() => BuildBody(new Frame(k.Item1), k.Item2))).Value;

    /// <summary>The headlamp faces: pale glass by day, lit (drawn unlit) by night.</summary>
    public static Mesh HeadLights(CarShape shape, bool lit) =>
        HeadLamps.GetOrAdd((shape, lit), k => new Lazy<Mesh>(() => BuildHeadLights(new Frame(k.Item1), k.Item2))).Value;

    /// <summary>Pop-up lamp pods in the paint: lids shut by day, raised by night; null for fixed lamps.</summary>
    public static Mesh? LampPods(CarShape shape, Livery paint, bool raised) =>
        shape.Lamps != LampStyle.PopUp ? null :
        Pods.GetOrAdd((shape, paint, raised), k => new Lazy<Mesh>(() => BuildPods(new Frame(k.Item1), k.Item2, k.Item3))).Value;

    /// <summary>Tail lamps in white: the lamp objects tint them.</summary>
    public static Mesh TailLights(CarShape shape) => Tails.GetOrAdd(shape, k => new Lazy<Mesh>(() => BuildTails(new Frame(k)))).Value;

    /// <summary>
    /// Plain white and keyed by shape alone, as the tail lamps are.
    /// </summary>
    public static Mesh ReverseLights(CarShape shape) => Reverses.GetOrAdd(shape, k => new Lazy<Mesh>(() => BuildReverse(new Frame(k)))).Value;

    /// <summary>
    /// One wheel about its own centre, the axle along x. Only the face that shows is built: the rim on
    /// the outboard side (+x for the right wheels), so the local axes stay the same on either side.
    /// </summary>
    public static Mesh Wheel(CarShape shape, bool right) =>
        Wheels.GetOrAdd((shape, right), k => new Lazy<Mesh>(() => BuildWheel(new Frame(k.Item1), k.Item2 ? 1f : -1f))).Value;

    /// <summary>Wheel centres (right side; the left mirrors x) in the body's space, front then rear.</summary>
    public static (Vector3 Front, Vector3 Rear) Axles(CarShape shape)
    {
        // The centre height equals the radius, which puts the bottom of the tyre on the road at y
        // = 0.
        var f = new Frame(shape);
        return (new Vector3(f.WheelX, f.R, f.FrontAxle), new Vector3(f.WheelX, f.R, f.RearAxle));
    }

    /// <summary>Where the tail lamps sit, right side, in the body's space: the brake trails start there.</summary>
    public static Vector3 TailLamp(CarShape shape)
    {
        // 0.7 of the tail's half width falls near the middle of the Pair lamps (0.45 to 0.93) and
        // between the two Round discs (0.5 and 0.78). The point lies 0.05 behind the tail, clear
        // of the lamp faces.
        var f = new Frame(shape);
        return new Vector3(f.Hull[^1].Half * 0.7f, f.TailLampY, f.Tail - 0.05f);
    }

    /// <summary>Where the headlamps shine from, in the body's space.</summary>
    public static Vector3 HeadLamp(CarShape shape)
    {
        // On the centre line, not at either lamp: CarAvatars hangs a single spot light here to
        // stand for both.
        var f = new Frame(shape);
        return new Vector3(0f, f.NoseY, f.Nose);
    }

    /// <summary>Half the overall length and width, and the roof height: the car's box.</summary>
    public static Vector3 Extent(CarShape shape)
    {
        // X and Z are half sizes but Y is the full height, because the car stands on y = 0. The
        // extra 0.04 takes in the wheels, whose rim faces reach 0.034 outside HalfWidth; mirrors
        // and bumpers are not counted.
        var f = new Frame(shape);
        return new Vector3(f.HalfWidth + 0.04f, f.H, f.L * 0.5f);
    }

    // ---- the frame every part is placed from ----

    private readonly record struct Station(float Z, float Bottom, float Shoulder, float Deck, float Half, float Round)
    {
        /// <summary>
        /// The heights up the flank follow from Bottom and Shoulder, so they flow along the car as
        /// the sections change. With Bottom 0.13 and Shoulder 0.83, Sill is 0.23, Split 0.47 and
        /// BandTop 0.602.
        /// </summary>
        public float Sill => Bottom + 0.1f;
        public float Split => Sill + (Shoulder - Sill) * 0.4f;
        public float BandTop => Sill + (Shoulder - Sill) * 0.62f;
        /// <summary>
        /// How far the spine rises above Deck: 0.015 on a fully boxy shape, 0.05 at Round 1.
        /// </summary>
        public float Crown => 0.015f + 0.035f * Round;

        /// <summary>Outline from the belly's middle up to the spine, on one side.</summary>
        public Vector3 Point(int i, float side) => i switch
        {
            0 => new(0f, Bottom, Z),
            1 => new(side * (Half - 0.1f), Bottom, Z),
            2 => new(side * Half, Sill, Z),
            3 => new(side * Half, Split, Z),
            4 => new(side * Half * 0.995f, BandTop, Z),
            5 => new(side * (Half - 0.02f - 0.07f * Round), Shoulder, Z),
            6 => new(side * 0.17f, Deck + Crown * 0.8f, Z),
            _ => new(0f, Deck + Crown, Z),
        };
    }

    /// <summary>
    /// Sizes and heights derived once from a shape and not changed afterwards. The constructor's
    /// order matters: Belt needs R and H, the nose and tail heights need Belt, the roof line needs
    /// CowlZ, and the hull needs nearly all of them.
    /// </summary>
    private sealed class Frame
    {
        public readonly CarShape S;
        /// <summary>
        /// In game metres, with z = 0 halfway along the car: Nose is +L/2 and Tail is -L/2.
        /// </summary>
        public readonly float L, W, H, R, HalfWidth, Nose, Tail, FrontAxle, RearAxle, WheelX, TyreWidth;
        public readonly float Belt, NoseY, TailY, CowlZ, RearBaseZ, RearBaseY, RoofFrontZ, RoofRearZ, TailLampY;
        /// <summary>
        /// Sections in order of falling z, nose first and tail last. DeckAt, HalfAt and the
        /// skinning loop rely on that order, and the lamps, caps and bumpers on the two ends.
        /// </summary>
        public readonly Station[] Hull;

        public Frame(CarShape s)
        {
            S = s;
            L = s.Length * Scale;
            W = s.Width * Scale;
            H = s.Height * Scale;
            R = s.WheelRadius * Scale;
            HalfWidth = W * 0.5f;
            Nose = L * 0.5f;
            Tail = -L * 0.5f;
            // Moves both axles together, forward when positive, and leaves the wheelbase as it is.
            float shift = s.AxleShift * Scale;
            FrontAxle = s.Wheelbase * Scale * 0.5f + shift;
            RearAxle = -s.Wheelbase * Scale * 0.5f + shift;
            // 0.2 wide at a radius of 0.26, growing by a tenth of any extra radius: a 0.31 wheel
            // gets a 0.205 tyre.
            TyreWidth = 0.2f + 0.1f * (R - 0.26f);
            // Places the tyre's outer face 0.03 outside the body whatever the tyre's width, so the
            // wheel is not buried in the flank.
            WheelX = HalfWidth - TyreWidth * 0.5f + 0.03f;
            float round = s.Roundness;

            // The window line: 60% of the height, but no lower than 0.16 above the wheel's top.
            // The arch flare ends at 2R + 0.09, so it stays below the belt. With R 0.3 and H 1.4
            // this gives max(0.76, 0.84) = 0.84.
            Belt = MathF.Max(2f * R + 0.16f, H * 0.6f);
            if (s.Body == BodyKind.Roadster)
                Belt = MathF.Max(2f * R + 0.14f, H * 0.62f);
            // Height from belt to roof. The glass slopes below are multiples of it, so a taller
            // cabin keeps the same rake.
            float cabin = H - Belt;
            // The bonnet drops further to the nose on pop-up cars, which need no room for tall
            // fixed lamps in it; roundness lifts it again by up to 0.04.
            NoseY = Belt - (s.Lamps == LampStyle.PopUp ? 0.2f : 0.14f) + 0.04f * round;
            // The switch binds tighter than the plus signs, so this is Belt, plus the body kind's
            // rise, plus up to 0.02 for a boxy shape. A hatch with Roundness 0 gets Belt + 0.12.
            TailY = Belt + s.Body switch
            {
                BodyKind.Hatch => 0.1f,
                BodyKind.Fastback => 0.04f,
                _ => 0.06f,
            } + 0.02f * (1f - round);
            CowlZ = Nose - s.Bonnet * Scale;
            RearBaseZ = Tail + s.Boot * Scale;
            // A hatch's rear glass ends level with its tail deck; on other bodies it ends just
            // above the belt.
            RearBaseY = s.Body == BodyKind.Hatch ? TailY : Belt + 0.03f;
            // The windscreen's run backward per unit of cabin height: 0.8 on a roadster, 1.25 to
            // 1.6 elsewhere. A cabin of 0.56 at Roundness 0.5 puts the roof's front edge about 0.8
            // behind the cowl.
            RoofFrontZ = CowlZ - cabin * (s.Body == BodyKind.Roadster ? 0.8f : 1.25f + 0.35f * round);
            // The rear glass is set by its run forward from its foot, so a smaller factor stands
            // it steeper: a cabin of 0.56 gives 0.22 on a hatch and 0.59 on a notchback. A
            // fastback fixes the roof's length instead and lets the glass take whatever is left.
            RoofRearZ = s.Body switch
            {
                BodyKind.Notchback => RearBaseZ + cabin * 1.05f,
                BodyKind.Hatch => RearBaseZ + cabin * 0.4f,
                BodyKind.Fastback => RoofFrontZ - 0.6f * Scale,
                BodyKind.Roadster => RoofFrontZ,
                _ => RearBaseZ + cabin * 1.45f,
            };
            // A long windscreen on a short car could bring the roof's edges together or past each
            // other and turn its faces inside out. At least 0.45 of roof is kept: a front edge at
            // 0.1 and a rear edge at -0.2 become 0.1 and -0.35. A roadster has no roof to protect.
            if (s.Body != BodyKind.Roadster && RoofRearZ > RoofFrontZ - 0.45f)
                RoofRearZ = RoofFrontZ - 0.45f;

            float c = Clearance;
            float hw = HalfWidth;
            // Plan-view narrowing at the ends, stronger on round shapes: the nose is 0.88 to 0.8
            // of the full half width, the tail 0.92 to 0.86.
            float noseTaper = 0.88f - 0.08f * round;
            float tailTaper = 0.92f - 0.06f * round;
            // This section lies halfway along the bonnet but has already climbed 62 to 72 percent
            // of the way to the belt, which bows the bonnet upward.
            float bonnetMid = NoseY + (Belt - NoseY) * (0.62f + 0.1f * round);
            var list = new List<Station> { new(Nose, c + 0.17f, NoseY - 0.08f, NoseY - 0.04f, hw * noseTaper, round) };
            // The soft 90s shapes get one more section in the nose, so it rolls over instead of breaking at an edge.
            if (round >= 0.5f)
                list.Add(new(Nose - 0.08f, c + 0.07f, NoseY - 0.03f, NoseY - 0.005f, hw * (noseTaper + 0.07f), round));
            // Added in falling z, as the hull's order demands. These sections hold the full or
            // nearly full width, so the narrowing stays at the two ends.
            list.AddRange(new Station[]
            {
                new(Nose - 0.22f, c + 0.03f, NoseY - 0.01f, NoseY + 0.01f, hw * (0.97f - 0.03f * round), round),
                new((Nose - 0.22f + CowlZ) * 0.5f, c, bonnetMid - 0.03f, bonnetMid, hw, round),
                new(CowlZ, c, Belt - 0.03f, Belt, hw, round),
                new(RearBaseZ, c, RearBaseY - 0.03f, RearBaseY, hw, round),
            });
            // The extra section keeps a long boot flat until 0.2 before the tail. On a short boot
            // it would crowd the rear glass foot, and with a boot under 0.2 it would land ahead of
            // it and break the falling order.
            if (RearBaseZ - Tail > 0.4f)
                list.Add(new(Tail + 0.2f, c + 0.02f, TailY - 0.02f, TailY, hw * 0.98f, round));
            list.Add(new(Tail, c + 0.15f, TailY - 0.07f, TailY - 0.04f, hw * tailTaper, round));
            Hull = list.ToArray();
            var t = Hull[^1];
            // A little above the middle of the painted part of the tail, for the TailLamp anchor.
            // It reads the last section, so it must follow the hull.
            TailLampY = t.Split + (t.Shoulder - t.Split) * 0.55f;
        }

        /// <summary>Height of the deck's spine at <paramref name="z"/>.</summary>
        public float DeckAt(float z)
        {
            // Finds the two neighbouring sections around z and blends their Deck heights linearly.
            // Between 0.8 at z = 1 and 0.9 at z = 0, z = 0.25 gives 0.875. Crown is left out, so
            // the drawn spine lies 0.015 to 0.05 higher.
            for (int i = 0; i < Hull.Length - 1; i++)
            {
                var a = Hull[i];
                var b = Hull[i + 1];
                if (z <= a.Z && z >= b.Z)
                    return a.Deck + (b.Deck - a.Deck) * (a.Z - z) / (a.Z - b.Z);
            }
            // Past either end the nearest end section's height holds.
            return z > Nose ? Hull[0].Deck : Hull[^1].Deck;
        }

        /// <summary>
        /// Half the hull's width at z, blended between sections as DeckAt does. A z outside the
        /// hull gives the tail's half width at either end.
        /// </summary>
        public float HalfAt(float z)
        {
            for (int i = 0; i < Hull.Length - 1; i++)
            {
                var a = Hull[i];
                var b = Hull[i + 1];
                if (z <= a.Z && z >= b.Z)
                    return a.Half + (b.Half - a.Half) * (a.Z - z) / (a.Z - b.Z);
            }
            return Hull[^1].Half;
        }
    }

    // ---- the body ----

    private static Mesh BuildBody(Frame f, Livery p)
    {
        // Paint, trim and glass go into one mesh, with a colour per face. The small details sit a
        // few millimetres proud of the surface under them, because faces in the same plane would
        // flicker.
        var b = new MeshBuilder();
        var s = f.S;
        var paint = p.Body;
        var second = p.Second;
        var lowerPaint = Color.Lerp(paint, Color.Black, 0.35f);
        // Boxy cars wear black rubbing strips and bumpers; the soft ones are painted to the sill.
        var sill = s.Roundness < 0.3f ? Trim : lowerPaint;
        // Entry k colours the strip between outline points k and k + 1, so this list must keep
        // step with Station.Point. Strip 2 runs from Sill to Split, strip 3 from Split to BandTop,
        // and strip 6 is the middle of the deck, 0.17 to either side of the spine.
        Color[] bands =
        {
            Belly,
            sill,
            p.Scheme == PaintScheme.TwoTone ? second : paint,
            p.Scheme == PaintScheme.Band ? second : paint,
            paint,
            paint,
            p.Scheme == PaintScheme.Stripe ? second : paint,
        };

        // Skins the gap between each section and the next with one quad per strip and side.
        for (int i = 0; i < f.Hull.Length - 1; i++)
        {
            var a = f.Hull[i];
            var n = f.Hull[i + 1];
            // Mean height of the two sections, giving a point inside the hull from which "outward"
            // can be measured.
            float midY = (a.Bottom + a.Deck + n.Bottom + n.Deck) * 0.25f;
            var axis = new Vector3(0f, midY, (a.Z + n.Z) * 0.5f);
            foreach (float side in Sides)
            {
                // From the sill up: nothing ever looks at the belly.
                for (int k = 1; k < 7; k++)
                {
                    var p0 = a.Point(k, side);
                    var p1 = a.Point(k + 1, side);
                    var q1 = n.Point(k + 1, side);
                    var q0 = n.Point(k, side);
                    var outward = (p0 + p1 + q0 + q1) * 0.25f - axis;
                    // Dropping z leaves a direction straight out from the car's long axis, even
                    // where the hull tapers.
                    outward.Z = 0f;
                    // The deck strips are wide and nearly flat, so the line from the axis may
                    // point mostly sideways or even down. This forces it up: -0.1 becomes 0.4.
                    if (k >= 5)
                        outward.Y = MathF.Abs(outward.Y) + 0.3f;
                    LowPoly.Quad(b, p0, p1, q1, q0, bands[k], outward);
                }
            }
        }
        Cap(b, f.Hull[0], Trim, paint, Vector3.UnitZ);
        Cap(b, f.Hull[^1], Trim, paint, -Vector3.UnitZ);

        AddArches(b, f);
        if (s.Body == BodyKind.Roadster)
            AddCockpit(b, f, paint);
        else
            AddCabin(b, f, p);
        AddWing(b, f, paint);
        if (s.Scoop)
        {
            // The scoop sits on the bonnet 0.45 ahead of the windscreen foot and takes its height
            // from the deck there.
            float z = f.CowlZ + 0.45f;
            var at = new Vector3(0f, f.DeckAt(z) + 0.03f, z);
            LowPoly.Box(b, at, new Vector3(0.5f, 0.07f, 0.42f), Rotations.Euler(-4f, 0f, 0f), Color.Lerp(paint, Color.Black, 0.15f));
            // The scoop's dark mouth, 0.002 in front of the box, whose front face is at 0.21.
            LowPoly.Quad(b, at + new Vector3(-0.2f, 0.0f, 0.212f), at + new Vector3(0.2f, 0.0f, 0.212f), at + new Vector3(0.2f, 0.03f, 0.212f), at + new Vector3(-0.2f, 0.03f, 0.212f), Trim, Vector3.UnitZ);
        }
        var nose = f.Hull[0];
        if (s.Lamps == LampStyle.Block)
        {
            // The square-lamp cars of the 80s wear a full-width black grille between their lamps, slatted.
            float z = nose.Z + 0.004f, low = nose.Split - 0.02f, high = nose.Shoulder - 0.01f, half = nose.Half * 0.47f;
            // Reaches 0.47 of the nose's half width; the lamps begin at 0.5, so the two do not
            // overlap.
            LowPoly.Quad(b, new(-half, low, z), new(half, low, z), new(half, high, z), new(-half, high, z), Belly, Vector3.UnitZ);
            for (int i = 1; i <= 2; i++)
            {
                // Two slats at the thirds of the grille: between 0.4 and 0.7 they sit at 0.5 and
                // 0.6.
                float y = low + (high - low) * i / 3f;
                LowPoly.Quad(b, new(-half + 0.02f, y - 0.008f, z + 0.003f), new(half - 0.02f, y - 0.008f, z + 0.003f), new(half - 0.02f, y + 0.008f, z + 0.003f), new(-half + 0.02f, y + 0.008f, z + 0.003f), Chrome, Vector3.UnitZ);
            }
        }
        else
        {
            // A grille slot between the lamps.
            float gy = nose.Split;
            LowPoly.Quad(b,
                new(-nose.Half * 0.35f, gy - 0.05f, nose.Z + 0.004f), new(nose.Half * 0.35f, gy - 0.05f, nose.Z + 0.004f),
                new(nose.Half * 0.35f, gy + 0.02f, nose.Z + 0.004f), new(-nose.Half * 0.35f, gy + 0.02f, nose.Z + 0.004f),
                Belly, Vector3.UnitZ);
        }
        AddBumpers(b, f, sill);
        AddShutLines(b, f);
        // The same limit that picks the black sill, so strips, sill and bumpers go black together.
        if (s.Roundness < 0.3f)
            AddMouldings(b, f);
        if (s.Tail == TailStyle.Bar)
        {
            // A black garnish across the middle of the tail: the bar reads as two lamp units either side of it.
            var t = f.Hull[^1];
            // 0.018 behind the tail, against 0.012 for the lamps. The lamps are a separate mesh
            // and a Bar runs almost to the centre, so the garnish has to lie over them to split
            // it.
            float z = t.Z - 0.018f, low = t.Split + 0.01f, high = t.Shoulder - 0.005f, half = t.Half * 0.28f;
            LowPoly.Quad(b, new(-half, low, z), new(half, low, z), new(half, high, z), new(-half, high, z), Trim, -Vector3.UnitZ);
        }
        return b.Build("CarBody");
    }

    private static readonly Color Chrome = new(0.62f, 0.63f, 0.65f);
    private static readonly Color Plate = new(0.93f, 0.93f, 0.88f);
    private static readonly Color PlateText = new(0.1f, 0.32f, 0.18f);

    /// <summary>
    /// Bumpers standing proud of nose and tail, a little wider than the body there (black on the boxy
    /// cars, painted on the soft ones), each carrying its number plate.
    /// </summary>
    private static void AddBumpers(MeshBuilder b, Frame f, Color colour)
    {
        var nose = f.Hull[0];
        var tail = f.Hull[^1];
        float frontY = nose.Sill + 0.03f, rearY = tail.Sill + 0.03f;
        // The box is 0.14 deep and centred 0.03 out, so its face stands 0.1 ahead of the nose; the
        // plate at 0.101 just clears it. The rear mirrors this.
        LowPoly.Box(b, new Vector3(0f, frontY, nose.Z + 0.03f), new Vector3(nose.Half * 2.04f, 0.15f, 0.14f), colour);
        LowPoly.Box(b, new Vector3(0f, rearY, tail.Z - 0.03f), new Vector3(tail.Half * 2.04f, 0.15f, 0.14f), colour);
        PlateAt(b, new Vector3(0f, frontY, nose.Z + 0.101f), 1f);
        PlateAt(b, new Vector3(0f, rearY, tail.Z - 0.101f), -1f);
    }

    /// <summary>A white number plate facing along z (+1 forward, -1 back), its green characters a bar across it.</summary>
    private static void PlateAt(MeshBuilder b, Vector3 c, float facing)
    {
        var n = new Vector3(0f, 0f, facing);
        // Half sizes: the plate is 0.34 wide and 0.12 high.
        const float w = 0.17f, h = 0.06f;
        LowPoly.Quad(b, c + new Vector3(-w, -h, 0f), c + new Vector3(w, -h, 0f), c + new Vector3(w, h, 0f), c + new Vector3(-w, h, 0f), Plate, n);
        var t = c + n * 0.003f;
        LowPoly.Quad(b, t + new Vector3(-w * 0.7f, -h * 0.45f, 0f), t + new Vector3(w * 0.7f, -h * 0.45f, 0f), t + new Vector3(w * 0.7f, h * 0.2f, 0f), t + new Vector3(-w * 0.7f, h * 0.2f, 0f), PlateText, n);
    }

    /// <summary>The boxy cars' black rubbing strip along each side, from arch to arch at bumper height.</summary>
    private static void AddMouldings(MeshBuilder b, Frame f)
    {
        // Moulded cars have Roundness below 0.3 and so no extra nose section, which makes index 2
        // the middle of the bonnet, at full width.
        var mid = f.Hull[2];
        float y = mid.Split + (mid.BandTop - mid.Split) * 0.35f;
        // The arch flare ends at R + 0.09 from the axle, so the strip stops 0.03 short of it at
        // both ends.
        float front = f.FrontAxle - f.R - 0.12f, rear = f.RearAxle + f.R + 0.12f;
        foreach (float side in Sides)
        {
            // Further out than the shut lines at 0.004, so the strip runs across them unbroken.
            float x = side * (f.HalfWidth + 0.007f);
            LowPoly.Quad(b, new(x, y - 0.03f, rear), new(x, y + 0.03f, rear), new(x, y + 0.03f, front), new(x, y - 0.03f, front), Trim, new Vector3(side, 0f, 0f));
        }
    }

    /// <summary>The doors' shut lines down each side and a handle on each door: two doors, or four on a saloon.</summary>
    private static void AddShutLines(MeshBuilder b, Frame f)
    {
        var s = f.S;
        if (s.Body == BodyKind.Roadster)
            return;
        bool saloon = s.Body == BodyKind.Notchback;
        float front = f.CowlZ - 0.06f;
        // No shut line may fall behind this, or it would cut into the rear arch's flare.
        float rearLimit = f.RearAxle + f.R + 0.08f;
        // Room for the front line plus at most two more on a saloon. Raising the loop's door count
        // means raising this too.
        Span<float> lines = stackalloc float[3];
        int count = 0;
        lines[count++] = front;
        float door = (saloon ? 0.92f : 1.12f) * Scale;
        for (int i = 0; i < (saloon ? 2 : 1); i++)
        {
            // The saloon's rear door is 0.1 shorter than its front one. With Scale 1.05 and a
            // front line at 0.5, the lines fall at 0.5, -0.466 and -1.332.
            float z = front - door * (i + 1) + (saloon && i == 1 ? 0.1f : 0f);
            // A door with no room before the rear arch loses its back line, and its handle too,
            // since handles are placed from the line behind them.
            if (z < rearLimit)
                break;
            lines[count++] = z;
        }
        float low = f.Hull[2].Sill + 0.05f, high = f.Belt - 0.04f;
        foreach (float side in Sides)
        {
            float x = side * (f.HalfWidth + 0.004f);
            var outward = new Vector3(side, 0f, 0f);
            for (int i = 0; i < count; i++)
            {
                float z = lines[i];
                LowPoly.Quad(b, new(x, low, z - 0.007f), new(x, high, z - 0.007f), new(x, high, z + 0.007f), new(x, low, z + 0.007f), Trim, outward);
                // The handle at the back of each door.
                if (i + 1 < count)
                {
                    // The handle starts 0.12 ahead of the door's back edge and runs 0.15 forward.
                    // Three lines make two handles.
                    float hz = lines[i + 1] + 0.12f, hy = high - 0.07f;
                    LowPoly.Quad(b, new(x, hy - 0.018f, hz), new(x, hy + 0.018f, hz), new(x, hy + 0.018f, hz + 0.15f), new(x, hy - 0.018f, hz + 0.15f), Trim, outward);
                }
            }
        }
    }

    /// <summary>Closes one end with a fan from its middle: <paramref name="lower"/> for the bumper below the split.</summary>
    private static void Cap(MeshBuilder b, Station s, Color lower, Color upper, Vector3 outward)
    {
        // The fan starts at Split height, the same height as outline point 3, so the colour change
        // at k = 3 is a level line across the car.
        var centre = new Vector3(0f, s.Split, s.Z);
        foreach (float side in Sides)
        {
            for (int k = 0; k < 7; k++)
                LowPoly.Tri(b, centre, s.Point(k, side), s.Point(k + 1, side), k < 3 ? lower : upper, outward);
        }
    }

    /// <summary>A dark flare over each wheel, just proud of the side, so the wheel reads as sitting in an arch.</summary>
    private static void AddArches(MeshBuilder b, Frame f)
    {
        const int steps = 4;
        foreach (float axle in new[] { f.FrontAxle, f.RearAxle })
        {
            foreach (float side in Sides)
            {
                float x = side * (f.HalfAt(axle) + 0.006f);
                // A band 0.06 wide that leaves 0.03 of space round the tyre.
                float inner = f.R + 0.03f, outer = f.R + 0.09f;
                for (int i = 0; i < steps; i++)
                {
                    float a0 = MathF.PI * i / steps, a1 = MathF.PI * (i + 1) / steps;
                    // Angle 0 points to the nose, a quarter turn is straight up and a half turn
                    // points to the tail, so only the half above the axle is drawn.
                    Vector3 P(float a, float r) => new(x, f.R + MathF.Sin(a) * r, axle + MathF.Cos(a) * r);
                    LowPoly.Quad(b, P(a0, inner), P(a0, outer), P(a1, outer), P(a1, inner), Trim, new Vector3(side, 0f, 0f));
                }
            }
        }
    }

    private static void AddCabin(MeshBuilder b, Frame f, Livery p)
    {
        var s = f.S;
        float round = s.Roundness;
        // The cabin's foot is wider than its roof by 0.12 to 0.16 a side, which leans the side
        // glass inward.
        float baseHalf = f.HalfWidth - 0.08f - 0.04f * round;
        float roofHalf = f.HalfWidth - 0.2f - 0.08f * round;
        // The four corners of one side: FB the windscreen foot, RF and RR the roof's front and
        // rear ends, RB the rear glass foot. The feet sink 0.01 below the deck height so that no
        // gap opens there.
        Vector3 FB(float side) => new(side * baseHalf, f.Belt - 0.01f, f.CowlZ);
        Vector3 RF(float side) => new(side * roofHalf, f.H, f.RoofFrontZ);
        Vector3 RR(float side) => new(side * roofHalf, f.H - 0.02f, f.RoofRearZ);
        Vector3 RB(float side) => new(side * baseHalf, f.RearBaseY - 0.01f, f.RearBaseZ);

        var roofColour = s.Body == BodyKind.Targa ? Trim : p.Body;
        // Without a stripe the middle strip takes the roof's colour, which is black trim on a
        // targa.
        var stripe = p.Scheme == PaintScheme.Stripe ? p.Second : roofColour;
        LowPoly.Quad(b, FB(1), FB(-1), RF(-1), RF(1), Screen, new Vector3(0f, 0.6f, 1f));
        LowPoly.Quad(b, RR(1), RR(-1), RB(-1), RB(1), Glass, new Vector3(0f, 0.6f, -1f));

        // The roof in three strips, the middle one a touch higher: a crown, and room for a stripe.
        float sx = 0.17f, crown = 0.015f + 0.02f * round;
        // Moves a roof corner to a given x and up by the crown. The 0.17 passed in is also the
        // half width of the hull's middle strip, so a stripe runs on in line from bonnet to roof.
        Vector3 Lift(Vector3 v, float x) => new(x, v.Y + crown, v.Z);
        LowPoly.Quad(b, Lift(RF(1), sx), Lift(RF(1), -sx), Lift(RR(1), -sx), Lift(RR(1), sx), stripe, Vector3.UnitY);
        foreach (float side in Sides)
        {
            LowPoly.Quad(b, RF(side), Lift(RF(side), side * sx), Lift(RR(side), side * sx), RR(side), roofColour, new Vector3(side * 0.2f, 1f, 0f));
            // Painted pillars and frame, then the glass set just proud of them.
            var outward = new Vector3(side, 0.3f, 0f);
            LowPoly.Quad(b, FB(side), RF(side), RR(side), RB(side), p.Body, outward);
            // How far back along the cabin side the glass reaches; what remains is the painted
            // rear pillar, thickest on a fastback.
            float glassEnd = s.Body switch
            {
                BodyKind.Fastback => 0.72f,
                BodyKind.Hatch => 0.8f,
                _ => 0.9f,
            };
            Vector3 Along(Vector3 front, Vector3 rear, float t) => front + (rear - front) * t;
            // A 0.006 step square to the leaning side: the lean inward over the cabin's height
            // gives the upward part. The floor of 0.1 keeps a very low cabin from dividing by
            // almost nothing.
            var n = Vector3.Normalize(new Vector3(side, (baseHalf - roofHalf) / MathF.Max(f.H - f.Belt, 0.1f), 0f)) * 0.006f;
            // The window's corners go bottom front, top front, top rear, bottom rear, inset 0.05
            // above the belt and 0.04 below the roof so that painted frame shows round them.
            var g0 = Along(FB(side), RB(side), 0.1f) + new Vector3(0f, 0.05f, 0f) + n;
            var g1 = Along(RF(side), RR(side), 0.02f) + new Vector3(0f, -0.04f, 0f) + n;
            var g2 = Along(RF(side), RR(side), glassEnd) + new Vector3(0f, -0.04f, 0f) + n;
            var g3 = Along(FB(side), RB(side), glassEnd * 0.96f) + new Vector3(0f, 0.05f, 0f) + n;
            // Nudge the rear corners in toward the glass' own middle so a long fastback quarter stays a window.
            LowPoly.Quad(b, g0, g1, g2, g3, Glass, outward);
            // Short hatches do without the door pillar. L is already scaled, so 4.2 means 4 metres
            // in the shape's own length.
            if (s.Body != BodyKind.Hatch || f.L > 4.2f)
            {
                float pillar = s.Body == BodyKind.Notchback ? 0.5f : 0.62f;
                // The corners already include one step off the paint; the second lifts the pillar
                // off the glass.
                var t0 = Along(g0, g3, pillar - 0.03f) + n;
                var t1 = Along(g0, g3, pillar + 0.03f) + n;
                var u1 = Along(g1, g2, pillar + 0.03f) + n;
                var u0 = Along(g1, g2, pillar - 0.03f) + n;
                LowPoly.Quad(b, t0, u0, u1, t1, Trim, outward);
            }
            // Door mirror on its stalk, the glass a dark face toward the back.
            var mirror = FB(side) + new Vector3(side * 0.16f, 0.11f, -0.14f);
            LowPoly.Box(b, FB(side) + new Vector3(side * 0.07f, 0.07f, -0.14f), new Vector3(0.12f, 0.03f, 0.04f), Trim);
            LowPoly.Box(b, mirror, new Vector3(0.15f, 0.09f, 0.06f), p.Body);
            LowPoly.Quad(b, mirror + new Vector3(-0.06f, -0.035f, -0.032f), mirror + new Vector3(0.06f, -0.035f, -0.032f), mirror + new Vector3(0.06f, 0.035f, -0.032f), mirror + new Vector3(-0.06f, 0.035f, -0.032f), Glass, -Vector3.UnitZ);
        }
    }

    private static void AddCockpit(MeshBuilder b, Frame f, Color paint)
    {
        float baseHalf = f.HalfWidth - 0.08f;
        float topHalf = f.HalfWidth - 0.18f;
        float top = f.H - 0.08f;
        Vector3 FB(float side) => new(side * baseHalf, f.Belt - 0.01f, f.CowlZ);
        Vector3 FT(float side) => new(side * topHalf, top, f.RoofFrontZ);
        LowPoly.Quad(b, FB(1), FB(-1), FT(-1), FT(1), Screen, new Vector3(0f, 0.6f, 1f));
        foreach (float side in Sides)
        {
            // The frame's posts lean back with the glass: the box's long axis turned from up onto the post.
            var post = FT(side) - FB(side);
            // The post runs up and back, so its z is negative and the angle tips the box toward
            // the tail: as far back as up gives -45 degrees. Only the backward lean is turned; the
            // slight slant inward is not.
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(post.Z, post.Y));
            LowPoly.Box(b, (FB(side) + FT(side)) * 0.5f, new Vector3(0.05f, post.Length(), 0.05f), lean, Trim);
            LowPoly.Box(b, FB(side) + new Vector3(side * 0.1f, 0.1f, -0.1f), new Vector3(0.14f, 0.09f, 0.06f), paint);
        }
        // The open tub, the seat backs and the hoops behind them.
        float tubFront = f.CowlZ - 0.05f, tubRear = f.CowlZ - 1.15f;
        float y = f.Belt + 0.012f;
        // The hull is not cut open for the seats: the tub is a flat dark quad, 1.1 long.
        LowPoly.Quad(b, new(f.HalfWidth - 0.16f, y, tubFront), new(-f.HalfWidth + 0.16f, y, tubFront), new(-f.HalfWidth + 0.16f, y, tubRear), new(f.HalfWidth - 0.16f, y, tubRear), Cockpit, Vector3.UnitY);
        foreach (float side in Sides)
        {
            LowPoly.Box(b, new Vector3(side * 0.36f, f.Belt + 0.2f, tubRear + 0.2f), new Vector3(0.42f, 0.4f, 0.12f), Cockpit);
            LowPoly.Box(b, new Vector3(side * 0.36f, f.Belt + 0.12f, tubRear + 0.02f), new Vector3(0.46f, 0.24f, 0.14f), Color.Lerp(paint, Color.Black, 0.2f));
        }
    }

    private static void AddWing(MeshBuilder b, Frame f, Color paint)
    {
        var s = f.S;
        var wingPaint = Color.Lerp(paint, Color.Black, 0.12f);
        float tail = f.Tail;
        // A style not listed here adds nothing, so a car without a wing needs no case.
        switch (s.Wing)
        {
            case WingStyle.Lip:
                LowPoly.Box(b, new Vector3(0f, f.TailY + 0.03f, tail + 0.1f), new Vector3(f.W * 0.78f, 0.05f, 0.2f), Rotations.Euler(-12f, 0f, 0f), wingPaint);
                break;
            case WingStyle.Boot:
            case WingStyle.Tall:
                {
                    bool tall = s.Wing == WingStyle.Tall;
                    float lift = tall ? 0.3f : 0.15f;
                    float z = tail + (tall ? 0.22f : 0.2f);
                    // Measured from the deck under the blade, so the wing keeps its height above
                    // the boot on any tail.
                    float y = f.DeckAt(z) + lift;
                    float span = f.W * (tall ? 0.92f : 0.82f);
                    LowPoly.Box(b, new Vector3(0f, y, z), new Vector3(span, 0.05f, tall ? 0.32f : 0.26f), Rotations.Euler(-8f, 0f, 0f), wingPaint);
                    foreach (float side in Sides)
                    {
                        // Centred half a lift below the blade and one lift tall, so each strut
                        // spans from the deck to the blade.
                        LowPoly.Box(b, new Vector3(side * f.W * 0.3f, y - lift * 0.5f, z + 0.02f), new Vector3(0.06f, lift, 0.14f), wingPaint);
                        LowPoly.Box(b, new Vector3(side * span * 0.5f, y + 0.02f, z), new Vector3(0.03f, tall ? 0.16f : 0.1f, tall ? 0.36f : 0.28f), Trim);
                    }
                    break;
                }
            case WingStyle.Roof:
                // The blade is 0.26 deep and centred 0.1 behind the roof's edge, so it overlaps
                // the roof by about 0.03 and overhangs the rear glass by 0.23.
                LowPoly.Box(b, new Vector3(0f, f.H - 0.03f, f.RoofRearZ - 0.1f), new Vector3(f.W - 0.5f, 0.04f, 0.26f), Rotations.Euler(6f, 0f, 0f), wingPaint);
                break;
        }
    }

    // ---- lamps ----

    private static Mesh BuildHeadLights(Frame f, bool lit)
    {
        var b = new MeshBuilder();
        var nose = f.Hull[0];
        // Just ahead of the grille at 0.004, and both are clear of the nose's end face.
        float z = nose.Z + 0.006f;
        var lamp = lit ? LampLit : LampGlass;
        var front = Vector3.UnitZ;
        float low = nose.Split + 0.01f, high = nose.Shoulder - 0.005f;
        foreach (float side in Sides)
        {
            float x0 = side * nose.Half * 0.5f, x1 = side * nose.Half * 0.93f;
            switch (f.S.Lamps)
            {
                case LampStyle.Slim:
                    LowPoly.Quad(b, new(x0, low + 0.02f, z), new(x1, low + 0.04f, z), new(x1, high, z), new(x0, high, z), lamp, front);
                    break;
                case LampStyle.Block:
                    LowPoly.Quad(b, new(x0, low - 0.03f, z), new(x1, low - 0.03f, z), new(x1, high, z), new(x0, high, z), lamp, front);
                    break;
                case LampStyle.Round:
                    // The disc may spill 0.03 past the band above and below, up to a radius of
                    // 0.1: a band 0.1 high gives 0.08, one 0.2 high gives the full 0.1.
                    Disc(b, new Vector3(side * nose.Half * 0.7f, (low + high) * 0.5f, z), MathF.Min(0.1f, (high - low) * 0.5f + 0.03f), 8, lamp, front);
                    break;
                case LampStyle.PopUp:
                    // Under the lids: only the bumper's running lamps show.
                    LowPoly.Quad(b, new(x0, nose.Sill + 0.01f, z), new(x1 * 0.95f, nose.Sill + 0.01f, z), new(x1 * 0.95f, nose.Sill + 0.05f, z), new(x0, nose.Sill + 0.05f, z), lamp, front);
                    break;
            }
            // An amber corner lamp on every car.
            LowPoly.Quad(b, new(side * nose.Half * 0.94f, low - 0.04f, z), new(side * nose.Half, low - 0.04f, z), new(side * nose.Half, low, z), new(side * nose.Half * 0.94f, low, z), Amber, front);
        }
        // The raised lamps' faces belong to this mesh, while the pods come from LampPods. Both
        // take their place from PodBox, so lit must go with raised pods or the faces hang in the
        // air.
        if (f.S.Lamps == LampStyle.PopUp && lit)
        {
            foreach (float side in Sides)
            {
                var (centre, size) = PodBox(f, side, raised: true);
                // The dark seam box reaches 0.015 past the lid, so 0.022 leaves the lamp 0.007 in
                // front of it.
                float fz = centre.Z + size.Z * 0.5f + 0.022f;
                LowPoly.Quad(b,
                    new(centre.X - size.X * 0.42f, centre.Y - size.Y * 0.35f, fz), new(centre.X + size.X * 0.42f, centre.Y - size.Y * 0.35f, fz),
                    new(centre.X + size.X * 0.42f, centre.Y + size.Y * 0.35f, fz), new(centre.X - size.X * 0.42f, centre.Y + size.Y * 0.35f, fz),
                    lamp, front);
            }
        }
        return b.Build("CarHeadLights");
    }

    private static (Vector3 Centre, Vector3 Size) PodBox(Frame f, float side, bool raised)
    {
        float z = f.Nose - 0.42f;
        float half = f.HalfAt(z);
        float x = side * half * 0.68f;
        // The box starts 0.03 below the deck height, so a shut lid of 0.05 rises 0.02 above it and
        // a raised one of 0.17 rises 0.14.
        float deck = f.DeckAt(z) - 0.03f;
        var size = new Vector3(half * 0.42f, raised ? 0.17f : 0.05f, 0.32f);
        return (new Vector3(x, deck + size.Y * 0.5f, z), size);
    }

    private static Mesh BuildPods(Frame f, Livery p, bool raised)
    {
        var b = new MeshBuilder();
        foreach (float side in Sides)
        {
            var (centre, size) = PodBox(f, side, raised);
            // A dark seam round the lid: slightly bigger dark box under the painted one.
            LowPoly.Box(b, centre + new Vector3(0f, -0.006f, 0f), size + new Vector3(0.03f, 0f, 0.03f), Trim);
            // Both boxes have the same height, and the lid sits 0.01 higher, so the wider box
            // shows only as a rim round it.
            LowPoly.Box(b, centre + new Vector3(0f, 0.004f, 0f), size, p.Body);
        }
        return b.Build("CarLampPods");
    }

    private static Mesh BuildTails(Frame f)
    {
        var b = new MeshBuilder();
        var t = f.Hull[^1];
        float z = t.Z - 0.012f;
        var back = -Vector3.UnitZ;
        float low = t.Split + 0.02f, high = t.Shoulder - 0.01f;
        foreach (float side in Sides)
        {
            switch (f.S.Tail)
            {
                case TailStyle.Bar:
                    LowPoly.Quad(b, new(side * 0.02f, low, z), new(side * t.Half * 0.92f, low, z), new(side * t.Half * 0.9f, high, z), new(side * 0.02f, high, z), Color.White, back);
                    break;
                case TailStyle.Pair:
                    LowPoly.Quad(b, new(side * t.Half * 0.45f, low, z), new(side * t.Half * 0.93f, low, z), new(side * t.Half * 0.9f, high, z), new(side * t.Half * 0.45f, high, z), Color.White, back);
                    break;
                case TailStyle.Round:
                    // As with the round headlamps, the disc may spill past the band, here by 0.02
                    // and up to 0.085: a band 0.1 high gives 0.07.
                    float r = MathF.Min(0.085f, (high - low) * 0.5f + 0.02f);
                    Disc(b, new Vector3(side * t.Half * 0.5f, (low + high) * 0.5f, z), r, 8, Color.White, back);
                    Disc(b, new Vector3(side * t.Half * 0.78f, (low + high) * 0.5f, z), r, 8, Color.White, back);
                    break;
            }
        }
        return b.Build("CarTailLights");
    }

    private static Mesh BuildReverse(Frame f)
    {
        var b = new MeshBuilder();
        var t = f.Hull[^1];
        float z = t.Z - 0.014f;
        // The top edge lies 0.02 below Split and the tail lamps start 0.02 above it, so the two
        // never overlap.
        float y = t.Split - 0.02f;
        foreach (float side in Sides)
            LowPoly.Quad(b, new(side * t.Half * 0.25f, y - 0.05f, z), new(side * t.Half * 0.4f, y - 0.05f, z), new(side * t.Half * 0.4f, y, z), new(side * t.Half * 0.25f, y, z), Color.White, -Vector3.UnitZ);
        return b.Build("CarReverseLights");
    }

    /// <summary>
    /// A fan of triangles in the xy plane, so facing has to be along z; with eight sides each
    /// covers 45 degrees.
    /// </summary>
    private static void Disc(MeshBuilder b, Vector3 centre, float radius, int sides, Color colour, Vector3 facing)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            LowPoly.Tri(b, centre,
                centre + new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, 0f),
                centre + new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, 0f),
                colour, facing);
        }
    }

    // ---- wheels ----

    private static Mesh BuildWheel(Frame f, float side)
    {
        var b = new MeshBuilder();
        // Ten sides: round enough at chase distance, and four of them cost less than the body.
        const int n = 10;
        // The rim takes 64% of the radius and the sidewall the rest.
        float r = f.R, rim = f.R * 0.64f, hw = f.TyreWidth * 0.5f;
        var rimColour = f.S.Rims;
        var rimDark = Color.Lerp(rimColour, Color.Black, 0.45f);
        // A point on a circle round the axle; x runs along it, so the finished wheel rolls by
        // turning about its local x axis.
        Vector3 P(float x, float a, float radius) => new(x, MathF.Sin(a) * radius, MathF.Cos(a) * radius);
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            // Points from the axle to the middle of this segment, which is the way its piece of
            // tread faces.
            var mid = new Vector3(0f, MathF.Sin((a0 + a1) * 0.5f), MathF.Cos((a0 + a1) * 0.5f));
            LowPoly.Quad(b, P(-hw, a0, r), P(hw, a0, r), P(hw, a1, r), P(-hw, a1, r), Tyre, mid);
            var face = new Vector3(side, 0f, 0f);
            float x = side * hw;
            LowPoly.Quad(b, P(x, a0, rim), P(x, a0, r), P(x, a1, r), P(x, a1, rim), Sidewall, face);
            // Alternate light and dark sectors: spokes, and a roll that shows.
            float rx = side * (hw + 0.004f);
            // The count of ten is even, so the pattern closes: dark sector 9 meets light sector 0.
            // An odd count would put two light ones side by side.
            LowPoly.Tri(b, new Vector3(rx, 0f, 0f), P(rx, a0, rim), P(rx, a1, rim), i % 2 == 0 ? rimColour : rimDark, face);
        }
        return b.Build("CarWheel");
    }
}
