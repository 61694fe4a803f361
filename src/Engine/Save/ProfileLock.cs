namespace TofuRun.Engine;

public enum ProfileLockState
{
    /// <summary>This copy of the game holds the profile until the lock is disposed.</summary>
    Held,

    /// <summary>Another copy of the game holds it.</summary>
    InUse,

    /// <summary>No lock could be made (the folder takes no files); the game goes on without one.</summary>
    Unavailable,
}

/// <summary>
/// Keeps a second copy of the game off a profile that one copy plays on: two copies that both load the
/// purse, add and save would each wipe out the other's reward. The lock is an exclusive advisory lock on
/// a small file beside the profile (NAME.lock), held through an open handle, so it ends with the process
/// however that ends and never goes stale; the file itself stays and means nothing on its own. Different
/// profile files have different locks and run side by side.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string Suffix = ".lock";

    private FileStream? _handle;

    private ProfileLock(ProfileLockState state, string lockPath, string problem, FileStream? handle)
    {
        State = state;
        LockPath = lockPath;
        Problem = problem;
        _handle = handle;
    }

    public ProfileLockState State { get; }

    public string LockPath { get; }

    /// <summary>Why the lock is not held; empty when it is.</summary>
    public string Problem { get; }

    /// <summary>Takes the lock of the profile at <paramref name="profilePath"/> (a symbolic link counts as the file it leads to). Never throws.</summary>
    public static ProfileLock Take(string profilePath)
    {
        ArgumentNullException.ThrowIfNull(profilePath);
        string lockPath = profilePath + Suffix;
        try
        {
            lockPath = LockPathFor(profilePath);
            var folder = Path.GetDirectoryName(lockPath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var kind = FileType.Of(lockPath);
            if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.Unknown))
                return new ProfileLock(ProfileLockState.Unavailable, lockPath, FileType.Describe(kind) + " is in the way", null);
            // FileShare.None is an exclusive flock on Unix (unless DOTNET_SYSTEM_IO_DISABLEFILELOCKING turns
            // the runtime's locks off) and a sharing lock on Windows; either dies with the process.
            var handle = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new ProfileLock(ProfileLockState.Held, lockPath, "", handle);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return new ProfileLock(ProfileLockState.InUse, lockPath, e.Message, null);
        }
        catch (Exception e) when (SqliteProfileFile.IsStorageFailure(e))
        {
            return new ProfileLock(ProfileLockState.Unavailable, lockPath, e.Message, null);
        }
    }

    /// <summary>The lock file of a profile: beside the file a link leads to, so every name of one profile shares one lock.</summary>
    public static string LockPathFor(string profilePath)
    {
        var full = Path.GetFullPath(profilePath);
        try
        {
            if (File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target)
                full = Path.GetFullPath(target.FullName);
        }
        catch (IOException)
        {
            // A broken or looping link: lock the name as given.
        }
        return full + Suffix;
    }

    public void Dispose()
    {
        var handle = _handle;
        _handle = null;
        handle?.Dispose();
    }

    // The runtime reports a held flock as EWOULDBLOCK (11 on Linux, 35 on the BSDs and macOS), Windows as a sharing or lock violation.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
