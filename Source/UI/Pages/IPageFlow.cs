using Source.Level;
using Source.State;

namespace Source.UI.Pages;

/// <summary>The game flow as the pages see it: the level being loaded or played, its disposal, and the states they ask for.</summary>
internal interface IPageFlow
{
    LevelController? Level { get; }

    void WaitUntilLoaded(Action callback);

    void WaitUntilUnloaded(Action callback);

    void DisposeLevel();

    void SetState(GameState state);
}
