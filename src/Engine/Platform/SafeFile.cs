using System.Text;

namespace Tumbletrail.Engine;

/// <summary>A file that is longer than its reader accepts; it is treated like a damaged one.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);

/// <summary>
/// Careful file handling for the game's own files: writes through a temporary copy (a crash mid-write never leaves
/// half a file), reads that refuse files beyond a size, damaged files moved aside, logs that rotate.
/// </summary>
public static class SafeFile
{
    /// <summary>What an interrupted write leaves behind; removed at the next start.</summary>
    public const string TemporarySuffix = ".tmp";

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = path + TemporarySuffix;
        try
        {
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// The whole file, unless it is longer than <paramref name="maxBytes"/>: then <see cref="FileTooLargeException"/>,
    /// before more than that has been read (the length is checked first and the read is bounded as well).
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.CanSeek && stream.Length > maxBytes) throw TooLarge(path, stream.Length, maxBytes);
        var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw TooLarge(path, buffer.Length + n, maxBytes);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static FileTooLargeException TooLarge(string path, long length, int maxBytes) =>
        new($"'{Path.GetFileName(path)}' is at least {length} bytes long, over the limit of {maxBytes}");

    /// <summary>Moves a file that could not be read out of the way, keeping it for inspection; null when it cannot be moved.</summary>
    public static string? MoveAside(string path)
    {
        try
        {
            string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            File.Move(path, aside, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Removes what interrupted writes left in <paramref name="folder"/> (not below it); returns how many went.</summary>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        try
        {
            foreach (string f in Directory.EnumerateFiles(folder, "*" + TemporarySuffix))
                if (TryDelete(f)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>
    /// When <paramref name="path"/> has reached <paramref name="maxBytes"/>, shifts it to "path.1" (and "path.1" to
    /// "path.2" and so on), keeping <paramref name="keep"/> old files; the oldest goes. True when it rotated.
    /// </summary>
    public static bool RotateIfLarge(string path, long maxBytes, int keep)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < maxBytes) return false;
            for (int i = keep; i >= 1; i--)
            {
                string older = $"{path}.{i}";
                string newer = i == 1 ? path : $"{path}.{i - 1}";
                if (File.Exists(newer)) File.Move(newer, older, overwrite: true);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
