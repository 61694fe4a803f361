namespace TofuRun.Desktop.Running;

/// <summary>
/// Per-frame timings and allocations of a run in constant memory, so a long headless run (millions of
/// frames) costs nothing more than a short one. Recording allocates nothing.
/// </summary>
public sealed class FrameStats
{
    private const int Checkpoints = 4096;

    private readonly TimingHistogram _frameMs = new();
    private readonly TimingHistogram _updateMs = new();

    // Allocation totals after every stride-th frame, all frames and the steady ones apart, with the count
    // of steady frames; when the table fills, every other entry goes and the stride doubles.
    private readonly long[] _allocatedAt = new long[Checkpoints];
    private readonly long[] _steadyAllocatedAt = new long[Checkpoints];
    private readonly int[] _steadyFramesAt = new int[Checkpoints];
    private int _checkpointCount;
    private int _stride = 1;
    private long _allocated;
    private long _steadyAllocated;
    private int _steadyFrames;

    public int Frames { get; private set; }

    /// <summary>The window's scene changes, as the player saw them.</summary>
    public LoadStalls Loads { get; } = new();

    /// <summary>Frame times by scene, and memory now and then: what a long run is judged by.</summary>
    public SceneFrames Scenes { get; } = new();

    /// <summary>Wall-clock length of the frame loop.</summary>
    public double WallSeconds { get; set; }

    /// <summary>
    /// One frame. <paramref name="eventful"/>: something happened in it once: the log was told of it (a
    /// finish, a scene change, a new track) or something new started (the results coming up); its
    /// garbage is counted apart from the steady frames'.
    /// </summary>
    public void Add(double frameMs, double updateMs, long allocatedBytes, bool eventful = false)
    {
        _frameMs.Add(frameMs);
        _updateMs.Add(updateMs);
        _allocated += allocatedBytes;
        if (!eventful)
        {
            _steadyAllocated += allocatedBytes;
            _steadyFrames++;
        }
        Frames++;
        if (Frames % _stride != 0)
            return;
        if (_checkpointCount == Checkpoints)
        {
            for (int i = 0; i < Checkpoints / 2; i++)
            {
                _allocatedAt[i] = _allocatedAt[2 * i + 1];
                _steadyAllocatedAt[i] = _steadyAllocatedAt[2 * i + 1];
                _steadyFramesAt[i] = _steadyFramesAt[2 * i + 1];
            }
            _checkpointCount = Checkpoints / 2;
            _stride *= 2;
            if (Frames % _stride != 0)
                return;
        }
        _allocatedAt[_checkpointCount] = _allocated;
        _steadyAllocatedAt[_checkpointCount] = _steadyAllocated;
        _steadyFramesAt[_checkpointCount] = _steadyFrames;
        _checkpointCount++;
    }

    public Summary FrameMs() => _frameMs.Summarise();

    public Summary UpdateMs() => _updateMs.Summarise();

    /// <summary>
    /// Mean bytes allocated per frame over the second half of the run, once start-up is over (exact up
    /// to 4096 frames; beyond that from the first recorded frame after the middle).
    /// </summary>
    public double AllocatedBytesPerFrameSecondHalf()
    {
        if (Frames == 0)
            return 0;
        int k = SecondHalfCheckpoint(out int from);
        long before = k == 0 ? 0 : _allocatedAt[k - 1];
        return (double)(_allocated - before) / (Frames - from);
    }

    /// <summary>The same over the second half's steady frames alone: what an ordinary frame allocates.</summary>
    public double AllocatedBytesPerSteadyFrameSecondHalf()
    {
        var (steady, _, _) = SecondHalfSplit();
        return steady.Frames == 0 ? 0 : (double)steady.Bytes / steady.Frames;
    }

    /// <summary>The second half's eventful frames: how many, and what they allocated between them.</summary>
    public (int Frames, long Bytes) EventfulFramesSecondHalf()
    {
        var (_, eventful, _) = SecondHalfSplit();
        return eventful;
    }

    private ((int Frames, long Bytes) Steady, (int Frames, long Bytes) Eventful, int From) SecondHalfSplit()
    {
        if (Frames == 0)
            return ((0, 0), (0, 0), 0);
        int k = SecondHalfCheckpoint(out int from);
        long all = _allocated - (k == 0 ? 0 : _allocatedAt[k - 1]);
        long steady = _steadyAllocated - (k == 0 ? 0 : _steadyAllocatedAt[k - 1]);
        int steadyFrames = _steadyFrames - (k == 0 ? 0 : _steadyFramesAt[k - 1]);
        return ((steadyFrames, steady), (Frames - from - steadyFrames, all - steady), from);
    }

    /// <summary>The checkpoint the second half is counted from, and the frame count it was taken at.</summary>
    private int SecondHalfCheckpoint(out int from)
    {
        int k = (Frames / 2 + _stride - 1) / _stride;
        from = k * _stride;
        return k;
    }

    public readonly record struct Summary(double Mean, double P50, double P99, double Max);

    /// <summary>Times in milliseconds, in buckets 1% wide from 0.1 microseconds to 20 minutes.</summary>
    internal sealed class TimingHistogram
    {
        private const double Smallest = 1e-4;
        private const double Ratio = 1.01;
        private static readonly double LogRatio = Math.Log(Ratio);
        private static readonly int BucketCount = (int)Math.Ceiling(Math.Log(1.2e6 / Smallest) / LogRatio) + 1;

        private readonly long[] _buckets = new long[BucketCount];
        private long _count;
        private double _sum;
        private double _min = double.PositiveInfinity;
        private double _max;

        public void Add(double ms)
        {
            if (!(ms >= 0))
                ms = 0;
            _count++;
            _sum += ms;
            _min = Math.Min(_min, ms);
            _max = Math.Max(_max, ms);
            int bucket = ms <= Smallest ? 0 : Math.Min((int)(Math.Log(ms / Smallest) / LogRatio) + 1, BucketCount - 1);
            _buckets[bucket]++;
        }

        public Summary Summarise() =>
            _count == 0 ? default : new Summary(_sum / _count, Percentile(0.50), Percentile(0.99), _max);

        /// <summary>Nearest-rank percentile, as the middle of its bucket, kept within the values seen.</summary>
        private double Percentile(double p)
        {
            long rank = Math.Max(1, (long)Math.Ceiling(p * _count));
            long seen = 0;
            for (int b = 0; b < BucketCount; b++)
            {
                seen += _buckets[b];
                if (seen >= rank)
                {
                    double value = b == 0 ? Smallest : Smallest * Math.Pow(Ratio, b - 0.5);
                    return Math.Clamp(value, _min, _max);
                }
            }
            return _max;
        }
    }
}
