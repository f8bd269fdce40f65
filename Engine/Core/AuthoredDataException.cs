namespace Engine.Core;

/// <summary>Authored data that cannot be read: names the file, the JSON path inside it and what was expected.</summary>
public sealed class AuthoredDataException : Exception
{
    public AuthoredDataException(string file, string jsonPath, string problem)
        : base($"{AssetPaths.Relative(file)}: {jsonPath}: {problem}")
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Problem { get; }
}
