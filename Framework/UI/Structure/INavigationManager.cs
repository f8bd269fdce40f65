using Framework.UI.Structure.Base;
using Framework.UI.Structure.Base.View;

namespace Framework.UI.Structure;

/// <summary>Opens screens by class, shows popups and goes back one step.</summary>
public interface INavigationManager
{
    Screen? CurrentScreen { get; }

    void OpenScreen<T>() where T : Screen;

    void ShowPopup<T>() where T : Popup;

    void Back();
}
