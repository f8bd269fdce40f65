using Source.Data;

namespace Source.UI.Pages;

/// <summary>The page of a lost level: shows its number and plays the same level again.</summary>
public sealed class FailurePage : LevelEndPage
{
    protected override float Delay => 1.5f;

    protected override int ShownLevel => GameData.LevelProgression;

    public void Retry() => Leave();
}
