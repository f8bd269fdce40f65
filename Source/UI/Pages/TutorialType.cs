namespace Source.UI.Pages;

/// <summary>The gesture the play page's hint asks for; the hint goes as soon as the player makes it.</summary>
public enum TutorialType
{
    None = 0,
    Touch = 1,
    Drag = 2,
    Release = 3,
}
