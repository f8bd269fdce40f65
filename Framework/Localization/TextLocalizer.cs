/*
 * Looks up Key through LocalizationManager once at start and again on each LanguageChanged, then
 * applies the case chosen by Mode.
 */
using Engine.Core;
using Engine.UI;

namespace Framework.Localization;

/// <summary>Fills the label on its scene object with the text of <see cref="Key"/>, and again whenever the language changes.</summary>
public sealed class TextLocalizer : Behaviour
{
    private Label? _textComponent;
    public string Key = "";
    public TextLocalizerMode Mode;

    protected override void OnStart()
    {
        base.OnStart();
        _textComponent = GetComponent<Label>();
        LocalizationManager.LanguageChanged += Localize;
        Localize();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The event is static and outlives scene objects; without this it would keep calling
        // Localize on a destroyed component.
        LocalizationManager.LanguageChanged -= Localize;
    }

    public void Localize()
    {
        // Returning before the lookup also avoids a missing-key error when there is no label to
        // fill.
        if (_textComponent is null)
            return;
        string text = LocalizationManager.GetString(Key);
        _textComponent.Text = Mode switch
        {
            TextLocalizerMode.ToUpper => text.ToUpperInvariant(),
            TextLocalizerMode.ToLower => text.ToLowerInvariant(),
            _ => text,
        };
    }
}
