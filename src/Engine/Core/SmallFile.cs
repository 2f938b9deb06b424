namespace Engine.Core;

/// <summary>
/// Reads the small files the game keeps or ships (the save, the settings, templates) without trusting them:
/// only a regular file is opened, and never more than the size limit plus one byte is read. A FIFO would block
/// the open for ever and a link to /dev/zero never ends; both have no size of their own, which is how they are
/// told apart without opening them.
/// </summary>
public static class SmallFile
{
    /// <summary>The reason given for a file with nothing to read: empty, or a device, FIFO or socket.</summary>
    public const string Nothing = "it is empty or not a regular file";

    /// <summary>The file's bytes, or null with the reason when it is missing, not a regular file, too big or unreadable.</summary>
    public static byte[]? Read(string path, int maxBytes, out string problem)
    {
        problem = "";
        try
        {
            FileSystemInfo info = new FileInfo(path);
            // A link's own length is the length of its target's name: ask the file it finally leads to.
            if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            if (info is not FileInfo file || !file.Exists)
            {
                problem = Directory.Exists(info.FullName) ? "it is a folder" : "there is no such file";
                return null;
            }
            long length = file.Length;
            // Devices, FIFOs and sockets report no size; an empty regular file holds nothing to read either.
            if (length == 0)
            {
                problem = Nothing;
                return null;
            }
            if (length > maxBytes)
            {
                problem = $"it is larger than {maxBytes} bytes";
                return null;
            }
            using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            // One byte more than the limit tells a file that grew since it was measured.
            var buffer = new byte[length + 1];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = stream.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read > length)
            {
                problem = "it grew while it was read";
                return null;
            }
            return buffer[..read];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return null;
        }
    }
}
