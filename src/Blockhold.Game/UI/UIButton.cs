using System.Collections;
using System.Numerics;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Timing;
using Blockhold.Engine.Tweens;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.UI;

/// <summary>
/// Gives every click of the button widget beside it the same treatment: a click sound on the UI manager's
/// source, a press that swells and shrinks the button, and navigation (show one panel, hide another, then run
/// <see cref="PostAnimationEvent"/>), at once or when the press has ended. Everything runs on unscaled and real
/// time, so buttons on the pause and game-over panels work while game time is stopped.
/// <list type="table">
/// <item><term>animate, wait</term><description>sound, press, navigation 0.24 s of real time later if still active and enabled</description></item>
/// <item><term>animate, no wait</term><description>sound, navigation at once, then the press</description></item>
/// <item><term>no animate</term><description>sound only: no press, no navigation, no post-animation event</description></item>
/// </list>
/// </summary>
public sealed class UIButton : Component
{
    private static readonly Vector3 swell = new(1.1f), shrink = new(0.9f), rest = Vector3.One, pulse = new(1.07f);

    public AudioClip? clickClip;

    private UiButton? origin;

    /// <summary>The press on click and on enable; without it a click navigates nowhere.</summary>
    public bool animate = true;

    /// <summary>The panel to show on navigation; blank for none.</summary>
    public string? elementToShow;

    /// <summary>The panel to hide on navigation; blank for none.</summary>
    public string? elementToHide;

    public bool waitForAnimationToFinish = true;

    public bool animateOnEnable = true;

    /// <summary>Pulse without end from the first frame, to draw the eye.</summary>
    public bool loopAnimation;

    private readonly EventList postAnimationEvent = new();

    /// <summary>Runs at the end of every navigation.</summary>
    public EventList PostAnimationEvent => postAnimationEvent;

    /// <summary>The button widget whose clicks this button answers, once its first frame has run.</summary>
    public UiButton? Origin => origin;

    protected override void OnFirstFrame()
    {
        origin = GetComponent<UiButton>();
        if (origin is null) Log.Error($"UIButton on '{Name}' has no button widget beside it and will never be clicked");
        else origin.OnClick.AddListener(OnClick);
        if (loopAnimation)
        {
            var s = Sequence.Create(Runtime);
            s.Insert(0f, Transform.TweenScale(pulse, 0.7f));
            s.Insert(0.5f, Transform.TweenScale(rest, 0.7f));
            s.SetLoops(-1).SetUpdate(true).SetLink(SceneObject);
        }
    }

    protected override void OnEnable()
    {
        if (animateOnEnable) Animate(false);
    }

    // a navigation still waiting, and every pending call by name, goes with it; the pulse does not
    protected override void OnDisable() => StopAllRoutines();

    /// <summary>After <paramref name="delay"/> seconds of real time, calls the named operation on the components of this object.</summary>
    public void InvokeRealTime(string functionName, float delay) => StartRoutine(InvokeRealTimeHelper(functionName, delay));

    private void OnClick()
    {
        Audio();
        if (!waitForAnimationToFinish && animate) Navigate();
        Animate(true);
    }

    private void Audio()
    {
        if (clickClip is not null) UIManager.instance?.PlayAudio(clickClip);
    }

    private void Navigate()
    {
        var manager = UIManager.instance;
        if (!string.IsNullOrWhiteSpace(elementToShow)) manager?.ShowUiElement(elementToShow);
        if (!string.IsNullOrWhiteSpace(elementToHide)) manager?.HideUiElement(elementToHide);
        postAnimationEvent.Invoke();
    }

    private void Animate() => Press();

    private void Animate(bool navigate)
    {
        if (!animate) return;
        var sequence = Press();
        if (waitForAnimationToFinish && navigate && IsActiveAndEnabled) StartRoutine(DelayedAction(sequence.Duration(includeLoops: true)));
    }

    // swell to 1.1, shrink to 0.9, back to 1, a third each of 0.24 s
    private Sequence Press()
    {
        var rect = GetComponent<RectTransform>();
        var target = rect is not null ? rect.Transform : Transform;
        var s = Sequence.Create(Runtime);
        s.PrependInterval(0).SetUpdate(true);
        s.Insert(0f, target.TweenScale(swell, 0.08f));
        s.Insert(0.08f, target.TweenScale(shrink, 0.08f));
        s.Insert(0.16f, target.TweenScale(rest, 0.08f));
        s.SetLink(SceneObject);
        return s;
    }

    private IEnumerator DelayedAction(float delay)
    {
        yield return Wait.RealSeconds(delay);
        Navigate();
    }

    private IEnumerator InvokeRealTimeHelper(string functionName, float delay)
    {
        float elapsed = 0;
        while (elapsed < delay)
        {
            // the frame of the call counts too, so the call comes on the first frame the summed steps reach the delay
            elapsed += Time.UnscaledDeltaTime;
            yield return null;
        }
        SceneObject.SendMessage(functionName);
    }
}
