namespace Deskrunner.Platform;

/// <summary>
/// File access for files that someone else may have tampered with, such as a name taken over by a symbolic link.
/// </summary>
internal static class SafeFiles
{
    /// <summary>
    /// Creates <paramref name="path"/> as a new, empty file for writing. Whatever stood at that name goes first (a
    /// link is removed, never followed), so a link planted there cannot make the game write over its target.
    /// Throws <see cref="IOException"/> when the name still cannot be created new.
    /// </summary>
    public static FileStream CreateNew(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder, or something we may not remove: creating new below fails and says so.
        }
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }
}
