/*
 * Turns a screen or popup class into a live instance through tables that Initialize builds from
 * the authored mapping. OpenScreen and Back both end in OpenScreenRoutine, which waits for the
 * current screen's exit, then reuses a cached instance or instantiates the template, and waits for
 * the entry. A new request stops the opening still running, so one opening runs at a time. Popups
 * have their own routine and leave the current screen and the Back target alone.
 */
using System.Collections;
using Engine.Core;
using Framework.Extensions;
using Framework.Tools.Singleton;
using Framework.UI.Configuration;
using Framework.UI.Structure;
using Framework.UI.Structure.Base;
using Framework.UI.Structure.Base.View;

namespace Framework.UI;

/// <summary>
/// Opens screens by class from their templates, one at a time, fading the leaving one out and the arriving one in;
/// keeps cached screens between visits, destroys the others, and remembers the screen left last for <see cref="Back"/>.
/// Popups float above the screens and are not remembered.
/// </summary>
public sealed class NavigationManager : MonoSingleton<NavigationManager>, INavigationManager
{
    private bool _isInitialized;
    private Dictionary<Type, Screen> _cachedScreens = new();
    private Dictionary<Type, ScreenSetting> _screenSettingsDictionary = new();
    private Dictionary<Type, PopupSettings> _popupSettingsDictionary = new();
    private Routine? _screenOpeningRoutine;
    private Routine? _popupShowingRoutine;
    /// <summary>
    /// Overwritten whenever a screen is left, so this is one step of memory and not a stack: after
    /// A then B, Back opens A, and a second Back opens B again.
    /// </summary>
    private Type? _previousScreenType;
    [Authored] private ScreensMapping? _screensMapping = null;
    [Authored] private Transform? _pagesRoot = null;
    [Authored] private Transform? _popupsRoot = null;
    private Screen? _currentScreen;

    /// <summary>The screen entered last; none once its scene object is destroyed.</summary>
    public Screen? CurrentScreen
    {
        get => EngineObject.Exists(_currentScreen) && EngineObject.Exists(_currentScreen!.SceneObject) ? _currentScreen : null;
        private set => _currentScreen = value;
    }

    protected override void OnInit()
    {
        base.OnInit();
        Initialize();
    }

    public void OpenScreen<T>() where T : Screen => Open(typeof(T));

    public void ShowPopup<T>() where T : Popup
    {
        // A call can arrive before the init hook has run; the tables are then built here, as the
        // routine would otherwise find no entries.
        if (!_isInitialized)
            Initialize();
        this.SafeStopRoutine(_popupShowingRoutine);
        _popupShowingRoutine = StartRoutine(ShowPopupRoutine(typeof(T)));
    }

    public void Back()
    {
        if (_previousScreenType is null)
        {
            Log.Warning("Attempt to navigate Back when there is no previous screen");
            return;
        }
        this.SafeStopRoutine(_screenOpeningRoutine);
        // The type is read as an argument here, before the routine overwrites the field with the
        // screen being left.
        _screenOpeningRoutine = StartRoutine(OpenScreenRoutine(_previousScreenType));
    }

    private void Open(Type screenType)
    {
        if (!_isInitialized)
            Initialize();
        this.SafeStopRoutine(_screenOpeningRoutine);
        _screenOpeningRoutine = StartRoutine(OpenScreenRoutine(screenType));
    }

    private void Initialize()
    {
        List<ScreenSetting> screens = _screensMapping?.ScreenSettings ?? new List<ScreenSetting>();
        List<PopupSettings> popups = _screensMapping?.PopupSettings ?? new List<PopupSettings>();
        _cachedScreens = new Dictionary<Type, Screen>();
        _screenSettingsDictionary = new Dictionary<Type, ScreenSetting>(screens.Count);
        _popupSettingsDictionary = new Dictionary<Type, PopupSettings>(popups.Count);
        // Entries that are null, have no template, or whose template root yields no Screen type
        // are skipped. TryAdd keeps the first of two entries for one class, where Add would throw.
        foreach (ScreenSetting? setting in screens)
            if (setting?.Screen?.RootComponentType(typeof(Screen)) is { } type)
                _screenSettingsDictionary.TryAdd(type, setting);
        foreach (PopupSettings? setting in popups)
            if (setting?.Popup?.RootComponentType(typeof(Popup)) is { } type)
                _popupSettingsDictionary.TryAdd(type, setting);
        _isInitialized = true;
    }

    private IEnumerator OpenScreenRoutine(Type screenType)
    {
        if (CurrentScreen is { } leaving)
        {
            _previousScreenType = leaving.GetType();
            leaving.OnExit();
            // Existence is tested again each frame because the screen may be destroyed during its
            // fade, which then ends the wait.
            while (EngineObject.Exists(leaving) && leaving.IsInTransition)
                yield return null;
            // A cached screen has only had OnExit called and stays alive for the next visit.
            if (!_cachedScreens.ContainsKey(leaving.GetType()))
            {
                EngineObject.Destroy(leaving.SceneObject);
                CurrentScreen = null;
            }
        }
        // A cached screen whose object was destroyed fails this test and falls through to the
        // template branch, which replaces the stale entry.
        if (_cachedScreens.TryGetValue(screenType, out Screen? cached) && EngineObject.Exists(cached))
        {
            cached.OnEnter();
            CurrentScreen = cached;
        }
        else if (!_screenSettingsDictionary.TryGetValue(screenType, out ScreenSetting? setting))
        {
            Log.Error(string.Format("Screen of type {0} isn't implemented yet", screenType.Name));
            _screenOpeningRoutine = null;
            yield break;
        }
        else
        {
            // The template can't be null here, since Initialize registers only settings that have
            // one.
            Screen screen = setting.Screen!.Instantiate(_pagesRoot).GetComponent<Screen>()!;
            screen.Initialize(this);
            if (setting.IsCached)
                _cachedScreens[screen.GetType()] = screen;
            screen.OnEnter();
            // Set before the wait below, so a request that interrupts the fade-in finds this
            // screen as the one to leave.
            CurrentScreen = screen;
        }
        // The property yields null once the screen is destroyed, which also ends this wait.
        while (CurrentScreen is { IsInTransition: true })
            yield return null;
        _screenOpeningRoutine = null;
    }

    private IEnumerator ShowPopupRoutine(Type popupType)
    {
        if (!_popupSettingsDictionary.TryGetValue(popupType, out PopupSettings? setting))
            yield break;
        Screen popup = setting.Popup!.Instantiate(_popupsRoot).GetComponent<Screen>()!;
        popup.OnEnter();
        while (EngineObject.Exists(popup) && popup.IsInTransition)
            yield return null;
    }
}
