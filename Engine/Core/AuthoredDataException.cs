namespace Engine.Core;

/// <summary>
/// Authored data that cannot be read: names the file, the JSON path inside it and what was expected. Control
/// characters from the data are written as escapes, so the message is safe to print.
/// </summary>
public sealed class AuthoredDataException : Exception
{
    public AuthoredDataException(string file, string jsonPath, string problem)
        : base($"{AssetPaths.Relative(file)}: {AssetPaths.Printable(jsonPath)}: {AssetPaths.Printable(problem)}")
    {
        File = file;
        JsonPath = AssetPaths.Printable(jsonPath);
        Problem = AssetPaths.Printable(problem);
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Problem { get; }
}
