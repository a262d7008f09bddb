using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Ads;
using Blockhold.Game.Content.Sounds;
using Blockhold.Game.UI;

namespace Blockhold.Game.Content.Ads;

/// <summary>
/// The full-screen house advert's screen, on the panel the advert choice switches on. Nothing shows until the
/// picture and its close button are in place, so a slow or failed download never leaves an empty backdrop;
/// then the backdrop and the framed picture come up and the game stands still behind them, as it does behind
/// any full-screen advert. The close button (or Esc) puts everything back and switches the panel off, ready for
/// the next draw to show the same picture again.
/// </summary>
public sealed class HouseAdvertView : Component
{
    public GetJSON? houseAd;

    /// <summary>The backdrop and the framed picture: off until the picture has arrived.</summary>
    public SceneObject? content;

    /// <summary>The box the picture is fitted into, keeping its shape.</summary>
    public Vector2 pictureBox = new(1280, 720);

    private bool showing;
    private float savedTimeScale = 1f;

    /// <summary>True while the advert is on screen.</summary>
    public bool IsShowing => showing;

    // shown and closed in the frame step, so the pointer is freed and locked in the same frame
    protected override void OnFrameStep()
    {
        if (houseAd is null) return;
        var picture = houseAd.HouseAd;
        if (!showing)
        {
            // our own app is never advertised, and a picture that failed shows nothing at all
            if (!picture.IsAlive() || (houseAd.CloseButton is { ActiveSelf: true } && houseAd.LoadedPicture is null))
            {
                SceneObject.SetActive(false);
                return;
            }
            // still downloading, or the document never came: stay out of sight
            if (houseAd.CloseButton is not { ActiveSelf: true }) return;
            Show(picture!);
            return;
        }
        if (!picture.IsAlive() || !picture!.ActiveSelf) Close();
    }

    // Esc is read after every frame step, so the pause that also answers Esc has already found the game stopped
    protected override void OnLateFrameStep()
    {
        if (showing && houseAd?.HouseAd is { ActiveSelf: true } && Input.GetKeyDown(Key.Escape)) houseAd.HouseAdCloseClicked();
    }

    protected override void OnDisable()
    {
        if (showing) Hide();
    }

    private void Show(SceneObject picture)
    {
        showing = true;
        // a picture closed the last time comes back with its panel
        picture.SetActive(true);
        if (houseAd!.LoadedPicture is { } texture && picture.GetComponent<RectTransform>() is { } rect)
        {
            rect.SizeDelta = Fit(new Vector2(texture.Width, texture.Height), pictureBox);
        }
        content?.SetActive(true);
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        UIManager.instance?.PlayAudio(GameSounds.PanelAppear);
    }

    private void Close()
    {
        Hide();
        SceneObject.SetActive(false);
    }

    private void Hide()
    {
        showing = false;
        content?.SetActive(false);
        if (houseAd?.HouseAd is { } picture && picture.IsAlive()) picture.SetActive(true);
        // a time scale someone else changed while the advert was up is theirs to keep
        if (Time.TimeScale == 0f) Time.TimeScale = savedTimeScale;
    }

    /// <summary>The largest size of the picture's shape that fits the box.</summary>
    internal static Vector2 Fit(Vector2 picture, Vector2 box)
    {
        if (picture.X <= 0 || picture.Y <= 0) return box;
        float scale = MathF.Min(box.X / picture.X, box.Y / picture.Y);
        return new Vector2(MathF.Round(picture.X * scale), MathF.Round(picture.Y * scale));
    }
}
