/*
 * Drives the demo from one endless coroutine started in OnStart, which writes each step to the
 * status label if one is set. Effects take an indirect path: the routine broadcasts a signal
 * carrying the effect's name, and PlayEffect, bound to a listener, turns that name into a position
 * and calls the effects manager. Flick works only while SecondDemoPage is the current screen, so
 * the routine opens that page before flicking.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Framework.Effects;
using Framework.Signals;
using Framework.UI;
using Framework.UI.Notifications;
using Framework.UI.Notifications.Model;
using Framework.Utils.UI;

namespace Framework.Demo;

/// <summary>
/// Walks through the framework's UI and effects in a loop: two screens, a paged scroll view, a popup, a
/// notification and each visual effect (played through a signal and a listener bound to <see cref="PlayEffect"/>).
/// </summary>
public sealed class FrameworkDemo : Behaviour
{
    public const string EffectSignal = "DemoEffect";

    [Authored] private Label? _status = null;
    /// <summary>
    /// Base delay in seconds that each wait multiplies. The waits in one pass add up to 9.4 times
    /// this value, about 15 seconds at 1.6, plus the frames spent flicking.
    /// </summary>
    [Authored] private float _pause = 1.6f;
    [Authored] private Vector3 _redPoint = new(-1.1f, -1.2f, -5f);
    [Authored] private Vector3 _bluePoint = new(1.1f, -1.2f, -5f);
    [Authored] private Vector3 _confettiPoint = new(0f, -3.5f, -2f);

    private readonly PointerEventData _flick = new(0);
    private int _flickDirection = 1;

    public int Loops { get; private set; }

    protected override void OnStart() => StartRoutine(Run());

    /// <summary>Plays a named effect at the demo's spot for it.</summary>
    public void PlayEffect(string effectName)
    {
        // A name without its own case gets the confetti point; if the catalogue lacks it too, the
        // manager logs an error and plays nothing.
        Vector3 at = effectName switch
        {
            "Death Red" => _redPoint,
            "Death Blue" => _bluePoint,
            _ => _confettiPoint,
        };
        VisualEffectsManager.Play(effectName, at, Quaternion.Identity);
    }

    private IEnumerator Run()
    {
        NavigationManager navigation = NavigationManager.Instance;
        Status("OpenScreen<FirstDemoPage>()");
        navigation.OpenScreen<FirstDemoPage>();
        yield return new WaitForSeconds(_pause * 1.5f);
        while (true)
        {
            Status("OpenScreen<SecondDemoPage>()");
            navigation.OpenScreen<SecondDemoPage>();
            yield return new WaitForSeconds(_pause * 1.2f);
            for (int i = 0; i < 2; i++)
            {
                Status("Scroll view: a quick flick steps one page");
                yield return Flick(navigation);
                yield return new WaitForSeconds(_pause * 0.6f);
            }
            Status("ShowPopup<DemoPopup>()");
            navigation.ShowPopup<DemoPopup>();
            yield return new WaitForSeconds(_pause);
            Status("NotificationManager.Show(...)");
            NotificationManager.Show(new TextNotification("Level complete!"), 3f);
            yield return new WaitForSeconds(_pause * 0.6f);
            foreach (string effect in new[] { "Death Red", "Death Blue", "Confetti" })
            {
                Status($"Effect \"{effect}\"");
                SignalsManager.Broadcast(EffectSignal, effect);
                yield return new WaitForSeconds(_pause * 0.7f);
            }
            yield return new WaitForSeconds(_pause);
            Status("Popup.Close()");
            foreach (DemoPopup popup in SceneObject.World.FindAll<DemoPopup>())
                popup.Close();
            yield return new WaitForSeconds(_pause * 0.8f);
            Status("Back()");
            navigation.Back();
            yield return new WaitForSeconds(_pause * 1.5f);
            // Counts finished passes only; the opening visit to the first page lies outside the
            // loop.
            Loops++;
        }
    }

    // A short, fast drag of the pager's content, told to it as the UI event system would.
    private IEnumerator Flick(NavigationManager navigation)
    {
        // Ends without sending any drag call when another screen is current or the pager, its
        // ScrollView or the content is missing.
        if (navigation.CurrentScreen is not SecondDemoPage { Pager: { } pager } || pager.GetComponent<ScrollView>()?.Content is not { } content)
            yield break;
        // With three positions last is 2: page 2 turns the direction to -1, page 0 turns it to 1,
        // and page 1 keeps the current one.
        int last = pager.ElementsPositions.Count - 1;
        if (pager.GetCurrentElementIndex() >= last)
            _flickDirection = -1;
        else if (pager.GetCurrentElementIndex() <= 0)
            _flickDirection = 1;
        pager.OnBeginDrag(_flick);
        pager.OnDrag(_flick);
        for (int frame = 0; frame < 6; frame++)
        {
            // Six frames of 30 units move the content 180 in all; direction 1 shifts it towards
            // negative x, bringing later pages into view.
            content.AnchoredPosition -= new Vector2(_flickDirection * 30f, 0f);
            yield return null;
        }
        pager.OnEndDrag(_flick);
    }

    private void Status(string text)
    {
        if (_status is not null)
            _status.Text = text;
    }
}
