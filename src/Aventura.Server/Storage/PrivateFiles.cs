namespace Aventura.Server.Storage;

/// <summary>The data folder and the database are the server user's alone: they hold every student's history.</summary>
public static class PrivateFiles
{
    public const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode File = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder (0700) when missing and the database file (0600), and returns the file's path.</summary>
    public static string Database(string dir, string fileName)
    {
        var path = Path.Combine(dir, fileName);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
            return path;
        }
        if (!Directory.Exists(dir))
            Directory.CreateDirectory(dir, Folder);
        try
        {
            using var _ = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = File,
            });
        }
        catch (IOException) when (System.IO.File.Exists(path))
        {
            System.IO.File.SetUnixFileMode(path, File);
        }
        return path;
    }
}
