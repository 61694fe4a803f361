/*
 * Turns a GhostTrack into a byte array and back. Encode packs the steps first, because the header
 * has to state the packed length, then writes header, packed steps and checksum. Decode goes
 * through the same layout in the same order and answers with a track, or with null and a reason.
 * Quantise and Frame convert between a frame and a row of whole numbers, while Packer and Unpacker
 * carry those numbers as bytes. Each pair must change together, and a change of layout needs a new
 * Version.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace TofuRun.Game;

/// <summary>
/// A ghost as a file: a header (course, car, paint, step, times, splits), then the steps, then a checksum
/// of all of it. Positions are whole millimetres and the turn a quaternion in steps of 1/32767, each
/// written as the change of its change from step to step (small numbers for a car that moves smoothly),
/// packed and then compressed: a three-minute run takes a few tens of kilobytes. Reading checks the
/// checksum first, so a file cut short or overwritten is refused as a whole.
/// </summary>
public static class GhostCodec
{
    /// <summary>
    /// Decode accepts exactly this number, so raising it makes it refuse ghosts written before.
    /// </summary>
    public const int Version = 1;
    public const float PositionStep = 0.001f;
    private const float RotationScale = 32767f;
    /// <summary>
    /// Steering is kept in half degrees: 12.3 becomes 25 and reads back as 12.5.
    /// </summary>
    private const float SteerScale = 2f;
    private static readonly byte[] Magic = "TRGH"u8.ToArray();

    public static byte[] Encode(GhostTrack track)
    {
        // Left open when the compressor is disposed, because disposal writes the last compressed
        // bytes and the buffer is read only after that.
        var body = new MemoryStream();
        using (var packed = new BrotliStream(body, CompressionLevel.Optimal, leaveOpen: true))
        {
            var w = new Packer(packed);
            // Both rows of history start at zero, as they do in Decode, so the first step is
            // written as its full values.
            Span<long> last = stackalloc long[Channels];
            Span<long> lastChange = stackalloc long[Channels];
            Span<long> now = stackalloc long[Channels];
            var previousTurn = Quaternion.Identity;
            for (int i = 0; i < track.Count; i++)
            {
                ref readonly var f = ref track[i];
                // q and -q are one turn: keep the sign nearest the last so the numbers stay small.
                var q = Quaternion.Normalize(f.Rotation);
                if (Quaternion.Dot(q, previousTurn) < 0f)
                    q = -q;
                previousTurn = q;
                Quantise(f, q, now);
                for (int c = 0; c < Channels; c++)
                {
                    // Positions of 1000, 1010 and 1021 mm have changes of 1000, 10 and 11, and are
                    // written as 1000, -990 and 1. The differences are taken between numbers
                    // already rounded, so rounding errors do not add up over the run.
                    long change = now[c] - last[c];
                    w.Signed(change - lastChange[c]);
                    lastChange[c] = change;
                    last[c] = now[c];
                }
            }
            // The packer holds back up to 4096 bytes; they must reach the compressor before it
            // closes.
            w.Flush();
        }

        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(track.Course);
            w.Write(track.Car);
            w.Write(track.Style);
            w.Write(track.StepSeconds);
            w.Write(track.RaceTime);
            w.Write(track.TotalTime);
            w.Write(track.Splits.Length);
            foreach (float s in track.Splits)
                w.Write(s);
            w.Write(track.Count);
            w.Write((int)body.Length);
            w.Write(body.GetBuffer(), 0, (int)body.Length);
            w.Flush();
            // The stream's buffer can be longer than what was written, so it is cut to Length. The
            // sum covers every byte before it, which is what IsWhole sums again.
            w.Write(Checksum(file.GetBuffer().AsSpan(0, (int)file.Length)));
        }
        return file.ToArray();
    }

    /// <summary>Whether <paramref name="data"/> is a whole ghost file, without reading its steps.</summary>
    public static bool IsWhole(ReadOnlySpan<byte> data) =>
        data.Length >= Magic.Length + 4 + 8 && data[..Magic.Length].SequenceEqual(Magic) && BitConverter.ToUInt64(data[^8..]) == Checksum(data[..^8]);

    /// <summary>The ghost in <paramref name="data"/>, or null with the reason it cannot be one.</summary>
    public static GhostTrack? Decode(ReadOnlySpan<byte> data, out string? problem)
    {
        problem = null;
        // The length is tested first: the magic, the version and the checksum need 16 bytes, and
        // the slices below count on them.
        if (data.Length < Magic.Length + 4 + 8 || !data[..Magic.Length].SequenceEqual(Magic))
        {
            problem = "it is not a ghost file";
            return null;
        }
        var content = data[..^8];
        if (!IsWhole(data))
        {
            problem = "it is damaged (cut short or overwritten)";
            return null;
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(content.ToArray()), Encoding.UTF8);
            r.ReadBytes(Magic.Length);
            int version = r.ReadInt32();
            // Tested before any other field is read, since the rest of the layout depends on it.
            if (version != Version)
            {
                problem = $"it was written in format {version}, this game reads {Version}";
                return null;
            }
            string course = r.ReadString(), car = r.ReadString(), style = r.ReadString();
            float step = r.ReadSingle(), race = r.ReadSingle(), total = r.ReadSingle();
            int splitCount = r.ReadInt32();
            // Bounds the array made from this count; the exception becomes a problem text in the
            // catch below.
            if (splitCount < 0 || splitCount > 1000)
                throw new InvalidDataException("split count " + splitCount);
            var splits = new float[splitCount];
            for (int i = 0; i < splitCount; i++)
                splits[i] = r.ReadSingle();
            int count = r.ReadInt32();
            int bodyLength = r.ReadInt32();
            // The count is limited before it sizes the track's room. Written as !(step > 0f), the
            // test also refuses NaN, and ResultsChart divides by this step.
            if (count < 0 || count > GhostTrack.DefaultCapacity || bodyLength < 0 || !(step > 0f))
                throw new InvalidDataException($"{count} steps in {bodyLength} bytes");
            var track = new GhostTrack(count)
            {
                Course = course,
                Car = car,
                Style = style,
                StepSeconds = step,
                RaceTime = race,
                TotalTime = total,
                Splits = splits,
            };
            using var unpacked = new BrotliStream(new MemoryStream(r.ReadBytes(bodyLength)), CompressionMode.Decompress);
            var u = new Unpacker(unpacked);
            Span<long> last = stackalloc long[Channels];
            Span<long> lastChange = stackalloc long[Channels];
            for (int i = 0; i < count; i++)
            {
                for (int c = 0; c < Channels; c++)
                {
                    // Undoes Encode's two differences: 1000, -990 and 1 add up to changes of 1000,
                    // 10 and 11, and so to positions 1000, 1010 and 1021. The order of channels
                    // within a step must be the one Encode used.
                    lastChange[c] += u.Signed();
                    last[c] += lastChange[c];
                }
                // The track was made with room for count steps, so this Add is not turned away.
                track.Add(Frame(last));
            }
            return track;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException or OverflowException)
        {
            problem = "its steps cannot be read (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Numbers per step: three for position, four for the turn, one for steer and one for the
    /// lamps. Quantise and Frame must agree on their order.
    /// </summary>
    private const int Channels = 9;

    /// <summary>
    /// Rounds to the nearest whole unit, so 1.2346 m becomes 1235. The turn comes in separately
    /// because Encode has already normalised it and chosen its sign.
    /// </summary>
    private static void Quantise(in GhostFrame f, Quaternion q, Span<long> into)
    {
        into[0] = (long)MathF.Round(f.Position.X / PositionStep);
        into[1] = (long)MathF.Round(f.Position.Y / PositionStep);
        into[2] = (long)MathF.Round(f.Position.Z / PositionStep);
        into[3] = (long)MathF.Round(q.X * RotationScale);
        into[4] = (long)MathF.Round(q.Y * RotationScale);
        into[5] = (long)MathF.Round(q.Z * RotationScale);
        into[6] = (long)MathF.Round(q.W * RotationScale);
        into[7] = (long)MathF.Round(f.Steer * SteerScale);
        into[8] = f.Lights;
    }

    private static GhostFrame Frame(ReadOnlySpan<long> q)
    {
        var turn = new Quaternion(q[3] / RotationScale, q[4] / RotationScale, q[5] / RotationScale, q[6] / RotationScale);
        // Rounding leaves the length slightly off one, so the turn is normalised again; one too
        // short to have a direction becomes no turn at all.
        float length = turn.Length();
        return new GhostFrame
        {
            Position = new Vector3(q[0] * PositionStep, q[1] * PositionStep, q[2] * PositionStep),
            Rotation = length > 1e-6f ? Quaternion.Normalize(turn) : Quaternion.Identity,
            Steer = q[7] / SteerScale,
            Lights = (byte)Math.Clamp(q[8], 0, 255),
        };
    }

    /// <summary>64-bit FNV-1a: enough to tell a whole file from a cut or scrambled one.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in data)
        {
            // FNV-1a takes the byte in before multiplying; swapping the two steps would give
            // another sum and refuse the ghosts already saved.
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }

    /// <summary>Zig-zag varints: small numbers of either sign in one byte.</summary>
    private readonly struct Packer
    {
        private readonly Stream _to;
        private readonly byte[] _buffer;
        /// <summary>
        /// A one-element array, as a readonly struct cannot change a plain int field; copies of the
        /// packer also share the count this way.
        /// </summary>
        private readonly int[] _used;

        public Packer(Stream to)
        {
            _to = to;
            _buffer = new byte[4096];
            _used = new int[1];
        }

        public void Signed(long v)
        {
            // Folds the sign into the lowest bit: 0, -1, 1 and -2 become 0, 1, 2 and 3.
            ulong z = (ulong)((v << 1) ^ (v >> 63));
            do
            {
                if (_used[0] > _buffer.Length - 1)
                    Flush();
                byte b = (byte)(z & 0x7F);
                z >>= 7;
                // Seven bits go out at a time, lowest first, with the top bit set while more
                // follow. 300 folds to 600 and is written as D8 04; zero still takes one byte.
                _buffer[_used[0]++] = z != 0 ? (byte)(b | 0x80) : b;
            }
            while (z != 0);
        }

        public void Flush()
        {
            _to.Write(_buffer, 0, _used[0]);
            _used[0] = 0;
        }
    }

    private sealed class Unpacker
    {
        private readonly Stream _from;

        public Unpacker(Stream from) => _from = from;

        public long Signed()
        {
            ulong z = 0;
            // Ten groups of seven bits are enough for 64 bits; a number still going on after that
            // is refused.
            for (int shift = 0; shift < 64; shift += 7)
            {
                int b = _from.ReadByte();
                if (b < 0)
                    throw new EndOfStreamException("the steps end early");
                z |= (ulong)(b & 0x7F) << shift;
                // Unfolds the sign: 3 gives 1 with all its bits flipped, which is -2.
                if ((b & 0x80) == 0)
                    return (long)(z >> 1) ^ -(long)(z & 1);
            }
            throw new InvalidDataException("a number runs on too long");
        }
    }
}
