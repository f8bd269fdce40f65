namespace Framework.Localization;

/// <summary>How a <see cref="TextLocalizer"/> changes the case of its text.</summary>
public enum TextLocalizerMode
{
    NoMode = 0,
    ToUpper = 1,
    ToLower = 2,
}
