using Source.Data;

namespace Source.UI.Pages;

/// <summary>The page of a won level: shows its number (progress is already advanced) and moves on to the next level.</summary>
public sealed class SuccessPage : LevelEndPage
{
    protected override float Delay => 3.5f;

    protected override int ShownLevel => GameData.LevelProgression - 1;

    public void GoToNextLevel() => Leave();
}
