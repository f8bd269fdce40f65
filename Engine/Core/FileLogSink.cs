namespace Engine.Core;

/// <summary>
/// Appends log lines with a time stamp to a file; a file that cannot be opened just stays silent. Disposing it
/// also takes it off the log, so no later line reaches a closed file.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (this)
            _writer?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}");
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        lock (this)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
