namespace Engine.Desktop;

/// <summary>The window or its OpenGL 3.3 context could not be made.</summary>
public sealed class PlatformUnavailableException : Exception
{
    public PlatformUnavailableException(string message) : base(message) { }
}
