using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// Replaces a file whole: the bytes go to a temporary file beside it, which is flushed to disk, renamed over the
/// old one, and then the folder is flushed too, so that the rename itself survives a power cut. A crash at any
/// point leaves the old or the new file, never a mix. File errors reach the caller; the temporary file is removed.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; <paramref name="write"/> writes them to the open temporary file.</summary>
    public static void Write(string path, byte[] bytes, Action<FileStream, byte[]>? write = null)
    {
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                if (write is null)
                    stream.Write(bytes);
                else
                    write(stream, bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Flushes a folder's entries to disk (a rename lives in the folder, not in the file). Best effort: where the
    /// system cannot flush a folder, the rename is already done and only its durability is left to the system.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
            return; // NTFS keeps its own journal of renames
        int fd = Open(folder, 0); // read-only: enough to flush, and a folder opens no other way
        if (fd < 0)
            return;
        int result = FSync(fd);
        _ = Close(fd);
        if (result == 0)
            FolderFlushed?.Invoke(folder);
    }

    /// <summary>Told each folder flushed to disk; tests watch the order of a save's steps.</summary>
    internal static Action<string>? FolderFlushed;

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
