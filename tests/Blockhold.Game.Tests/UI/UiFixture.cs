/*
 * Builds the small UI scene that the button and manager tests run in, on a headless host without a
 * window. The constructor loads a scene with a canvas, a sound source and the manager, lets the
 * test add its panels through the `build` callback, and steps one frame so that everything has
 * started. After that a test moves time with `Seconds` and reads results with `At` and `Plays`.
 */
using System.Numerics;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Ui;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.UI;

/// <summary>A canvas carrying the UI manager and its sound source, and panels added by name before the first frame.</summary>
internal sealed class UiFixture
{
    public const float Step = 1f / 60f;

    public UiFixture(Action<UiFixture>? build = null)
    {
        // These instances are static and outlive a test, so they are cleared before the scene
        // loads; otherwise the new manager would start with one from an earlier test still
        // registered.
        UIManager.instance = null;
        NotificationSystem.instance = null;
        Host.LoadScene(1, "ui", _ =>
        {
            Canvas = UiFactory.CreateCanvas("Canvas");
            Source = Canvas.AddComponent<AudioSource>();
            Manager = Canvas.AddComponent<UIManager>();
            // Runs last in the scene build, so `Canvas`, `Source` and `Manager` can already be
            // used by the callback.
            build?.Invoke(this);
        });
        Host.StepFrame();
    }

    public HeadlessHost Host { get; } = new();

    public UiCanvas Canvas { get; private set; } = null!;

    public UIManager Manager { get; private set; } = null!;

    public AudioSource Source { get; private set; } = null!;

    /// <summary>
    /// Makes a silent clip of 44100 samples per second, so 0.05 s gives 2205 samples. The name is
    /// what `Plays` counts by.
    /// </summary>
    public static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(44100 * seconds)]);

    /// <summary>A panel anchored at the canvas centre, waiting at its start position unless it starts shown.</summary>
    public UIElement AddPanel(string name, bool shown = false, AudioClip? appear = null)
    {
        var image = UiFactory.CreateImage(Canvas.Transform, name, Color.Gray, size: new Vector2(400, 300));
        var element = image.AddComponent<UIElement>();
        element.elementName = name;
        element.onAppearClip = appear;
        // State and position are set directly and must agree: no slide runs and no event is raised
        // for a panel that starts shown.
        element.IsHidden = !shown;
        image.RectTransform.AnchoredPosition = shown ? element.homePos : element.startPos;
        return element;
    }

    public static Vector2 At(UIElement element) => element.GetComponent<RectTransform>()!.AnchoredPosition;

    public void Seconds(double seconds) => Host.RunFor(seconds);

    public int Plays(string clip) => Host.SoundsPlayed.Count(s => s.Clip == clip);
}
