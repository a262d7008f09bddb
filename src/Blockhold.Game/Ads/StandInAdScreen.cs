using System.Numerics;
using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.Ads;

/// <summary>
/// Draws the stand-in network's advert over everything: its picture on a dark backdrop that takes every click,
/// the countdown, and the close button (once the countdown is over) or the skip button of a rewarded video.
/// Built in the active scene when an advert comes up and removed when it ends; an advert whose screen goes
/// with its scene ends there as failed, so the game is never left frozen behind nothing.
/// </summary>
public sealed class StandInAdScreen : Component
{
    /// <summary>Above every panel of the game.</summary>
    public const int CanvasSortOrder = 1000;

    private static readonly Color Backdrop = new(0.02f, 0.02f, 0.04f, 0.94f);
    private static readonly Color ButtonColor = new(0.95f, 0.95f, 0.95f);
    private static readonly Color LabelColor = new(0.1f, 0.1f, 0.12f);

    private StandInAdNetwork network = null!;
    private UiText countdown = null!;
    private UiButton button = null!;
    private bool ended;

    /// <summary>The advert this screen shows.</summary>
    public AdOnScreen Ad { get; private set; } = null!;

    public UiButton Button => button;

    public UiText Countdown => countdown;

    /// <summary>Gives the network a screen for each advert it shows.</summary>
    public static void Attach(StandInAdNetwork network, Runtime runtime)
    {
        StandInAdScreen? current = null;
        network.AdStarted += ad => current = Build(runtime, network, ad);
        network.AdEnded += (_, _) =>
        {
            if (current.IsAlive())
            {
                current!.ended = true;
                // hidden at once, removed at the end of the frame: the click that ended it may still be running
                current.SceneObject.SetActive(false);
                runtime.Remove(current.SceneObject);
            }
            current = null;
        };
    }

    private static StandInAdScreen Build(Runtime runtime, StandInAdNetwork network, AdOnScreen ad)
    {
        var canvas = UiFactory.CreateCanvas("Advert", runtime.Scenes.ActiveScene);
        canvas.SortOrder = CanvasSortOrder;
        var back = UiFactory.CreatePanel(canvas.Transform, "Backdrop", Backdrop);
        var picture = UiFactory.CreateImage(back.Transform, "Picture", Color.White, Sprite.Whole(ad.Picture));
        picture.RaycastTarget = false;
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1440, 810));
        var count = UiFactory.CreateText(back.Transform, "Countdown", "", 40, Color.White);
        count.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(800, 60));
        var press = UiFactory.CreateButton(back.Transform, "Close", ad.IsRewarded ? "Skip" : "Close", ButtonColor, LabelColor, 36, new Vector2(220, 80));
        press.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(220, 80));
        press.OnClick.AddListener(() =>
        {
            if (ad.IsRewarded) network.Skip();
            else network.Close();
        });
        var screen = canvas.AddComponent<StandInAdScreen>();
        screen.network = network;
        screen.Ad = ad;
        screen.countdown = count;
        screen.button = press;
        screen.Refresh();
        return screen;
    }

    protected override void OnFrameStep() => Refresh();

    private void Refresh()
    {
        countdown.Text = Ad.IsRewarded ? $"Reward in {Ad.Countdown}" : Ad.CanClose ? "Advert" : $"Close in {Ad.Countdown}";
        bool usable = Ad.IsRewarded || Ad.CanClose;
        if (button.SceneObject.ActiveSelf != usable) button.SceneObject.SetActive(usable);
    }

    protected override void OnRemove()
    {
        if (!ended && ReferenceEquals(network.Showing, Ad)) network.Abandon(Ad);
    }
}
