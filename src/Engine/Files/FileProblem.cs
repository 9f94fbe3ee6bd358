namespace Fireworks.Engine.Files;

/// <summary>
/// What went wrong with a file, in the player's words, for the end of a sentence that names the
/// file: "could not save show-3.json: the disk is full". The system's own wording names no cure.
/// </summary>
public static class FileProblem
{
    // The errors' codes as .NET reports them: the errno on Linux and macOS, an HRESULT on Windows.
    private const int NoSpace = 28, ReadOnlyDisk = 30, NoQuota = 122, NoQuotaMac = 69, NameTooLong = 36, NameTooLongMac = 63, Exists = 17;
    private const int WindowsExists = unchecked((int)0x800700B7), WindowsFileExists = unchecked((int)0x80070050);
    private const int WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027), WindowsWriteProtect = unchecked((int)0x80070013);

    /// <summary>Why writing <paramref name="path"/> failed with <paramref name="e"/>.</summary>
    public static string OfWrite(Exception e, string path) => e switch
    {
        _ when IsDiskFull(e) => "the disk is full",
        IOException { HResult: ReadOnlyDisk or WindowsWriteProtect } => "the disk is read-only",
        PathTooLongException or IOException { HResult: NameTooLong or NameTooLongMac } => "the name is too long",
        ArgumentException or NotSupportedException => "that is not a file name",
        _ when Directory.Exists(path) => "a folder of that name is in the way",
        DirectoryNotFoundException or FileNotFoundException => FolderProblem(path),
        // A folder on the way that could not be made because a file has its name.
        IOException { HResult: Exists or WindowsExists or WindowsFileExists } => FolderProblem(path),
        UnauthorizedAccessException => "there is no permission to write in its folder",
        _ => $"the system refused to write it (error {e.HResult})",
    };

    /// <summary>Why reading <paramref name="path"/> failed with <paramref name="e"/>.</summary>
    public static string OfRead(Exception e, string path) => e switch
    {
        FileNotFoundException => "no such file",
        DirectoryNotFoundException => "no such file (its folder does not exist)",
        _ when Directory.Exists(path) => "it is a folder, not a file",
        UnauthorizedAccessException => "there is no permission to read it",
        PathTooLongException or IOException { HResult: NameTooLong or NameTooLongMac } => "the name is too long",
        ArgumentException or NotSupportedException => "that is not a file name",
        _ => $"the system refused to read it (error {e.HResult})",
    };

    /// <summary>True for a disk, or a user's share of it, that is full.</summary>
    public static bool IsDiskFull(Exception e) => e is IOException { HResult: NoSpace or NoQuota or NoQuotaMac or WindowsDiskFull or WindowsHandleDiskFull };

    private static string FolderProblem(string path)
    {
        string? folder;
        try { folder = Path.GetDirectoryName(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "that is not a file name"; }
        // Climb to the first part of the path that exists: a file there stands where a folder should.
        for (var at = folder; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at)) return $"{at} is a file, not a folder";
            if (Directory.Exists(at)) break;
        }
        return folder is not null && Directory.Exists(folder) ? "files cannot be made there" : $"its folder {folder} does not exist";
    }
}
