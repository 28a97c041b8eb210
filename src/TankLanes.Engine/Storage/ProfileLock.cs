using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.Storage;

/// <summary>
/// Claims a profile folder for this process: a lock file held open without sharing for as long as the
/// process runs. A second copy of the game on the same folder cannot take it, so it knows that its
/// saves would throw the first copy's progress away. The operating system lets go when the process ends,
/// however it ends, so a crash never leaves a folder locked.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "profile.lock";

    private readonly FileStream stream;

    private ProfileLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the folder's lock, or returns null when another process (or another store of this one)
    /// holds it. A folder where no lock file can be made at all (read-only) is not claimed by anyone,
    /// and saving there fails on its own; that case returns null with <paramref name="heldElsewhere"/> false.
    /// </summary>
    public static ProfileLock? TryTake(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new ProfileLock(fs, path);
        }
        catch (IOException e) when (File.Exists(path))
        {
            heldElsewhere = true;
            Log.Info($"preferences: {path} is held by another copy of the game ({e.Message})");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"preferences: could not make the lock file {path}: {e.Message}");
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
