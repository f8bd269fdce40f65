using Engine.Core;
using Engine.UI;
using Framework.Localization;

namespace Source.UI.Pages;

/// <summary>Remembers the number a label shows and its catalogue format, and writes it again in a new language.</summary>
public sealed class LevelLabel : Behaviour
{
    private Label? _label;
    private string _key = LevelText.LevelKey;
    private int _number;
    private bool _isShown;
    private readonly Action _onLanguageChanged;

    public LevelLabel() => _onLanguageChanged = Refresh;

    /// <summary>The number on the label, once shown.</summary>
    public int Number => _number;

    /// <summary>The catalogue key of the number's format.</summary>
    public string Key => _key;

    protected override void OnInit()
    {
        _label = GetComponent<Label>();
        LocalizationManager.LanguageChanged += _onLanguageChanged;
    }

    protected override void OnDestroy() => LocalizationManager.LanguageChanged -= _onLanguageChanged;

    public void Show(int number, string key)
    {
        _number = number;
        _key = key;
        _isShown = true;
        Refresh();
    }

    private void Refresh()
    {
        _label ??= GetComponent<Label>();
        if (_isShown && _label is not null)
            _label.Text = LevelText.Format(_key, _number);
    }
}
