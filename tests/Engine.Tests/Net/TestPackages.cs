/*
 * Builds zip archives in memory; the text overload encodes its strings as UTF-8 and passes them to
 * the byte overload.
 */
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>Zip archives built in memory from (entry name, content) pairs, names written exactly as given.</summary>
internal static class TestPackages
{
    public static byte[] Zip(params (string Name, byte[] Content)[] entries)
    {
        var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
            foreach ((string name, byte[] content) in entries)
            {
                using Stream s = zip.CreateEntry(name).Open();
                s.Write(content);
            }
        // Read only after the archive is disposed, since disposal writes the directory at the end
        // of the zip.
        return bytes.ToArray();
    }

    public static byte[] Zip(params (string Name, string Text)[] entries) =>
        Zip(entries.Select(e => (e.Name, Encoding.UTF8.GetBytes(e.Text))).ToArray());
}
