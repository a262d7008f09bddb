using System.Collections;
using Blockhold.Engine.Core;
using Blockhold.Engine.Net;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Storage;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.Ads;

/// <summary>
/// The house advert, our own advert for another app, in one of two forms: full-screen (<see cref="interstitial"/>,
/// activated by the advert choice) with a picture and a close button, or small, an icon with a line of text,
/// shown only while the remote configuration switches it on. On its first frame it downloads the
/// configuration and then the picture, once. The game never advertises itself: a document naming our own
/// identifier removes the picture. The same component carries the rate link.
/// </summary>
public sealed class GetJSON : Component
{
    public SceneObject? HouseAd;
    public SceneObject? HouseAdText;
    public SceneObject? FRatePanel;
    public SceneObject? CloseButton;
    public bool interstitial;

    /// <summary>The configuration document; when left empty, the address in <see cref="AdsSettings"/>.</summary>
    public string? url;

    internal string? json;
    internal string? isEnabled;
    internal string? iconUrl;
    internal string? interstitialSpriteUrl;
    internal string? id;
    internal string? text;

    /// <summary>The picture once it has arrived and been put in place.</summary>
    internal Texture? LoadedPicture { get; private set; }

    private AdsSettings Settings => Runtime.Assets.Get<AdsSettings>();

    private string? ConfigAddress => string.IsNullOrWhiteSpace(url) ? Settings.ConfigUrl : url;

    private bool Shows => isEnabled == "true" || interstitial;

    protected override void OnFirstFrame() => StartRoutine(LoadJSON());

    private IEnumerator LoadJSON()
    {
        yield return null;
        var fetch = ConfigFetch.Start(Runtime, ConfigAddress);
        yield return fetch;
        if (fetch.Text is null) yield break;
        json = fetch.Text;
        var data = new MyData();
        if (!fetch.TryRead(data, "House advert configuration")) yield break;
        string? address = fetch.Address;
        isEnabled = data.IsEnabled;
        iconUrl = data.IconUrl;
        interstitialSpriteUrl = data.InterstitialSpriteUrl;
        id = data.Id;
        text = data.Text;
        if (Shows)
        {
            if (Settings.ApplicationIdentifier == id) Runtime.Remove(HouseAd);
            StartRoutine(LoadImage(address));
        }
        else
        {
            HouseAd?.SetActive(false);
        }
    }

    private IEnumerator LoadImage(string? documentAddress)
    {
        yield return null;
        string? picture = Resolve(documentAddress, interstitial ? interstitialSpriteUrl : iconUrl);
        var download = Runtime.Service<Downloader>().GetTexture(picture, Settings.PictureLimits);
        yield return download;
        if (!HouseAd.IsAlive()) yield break;
        // a picture that failed leaves the image as the scene made it; the rest still shows
        if (download.Texture is { } texture && HouseAd!.GetComponent<UiImage>() is { } image)
        {
            image.Sprite = Sprite.Whole(texture);
            image.Color = Color.White;
            LoadedPicture = texture;
        }
        if (interstitial)
        {
            CloseButton?.SetActive(true);
        }
        else
        {
            HouseAdText?.SetActive(true);
            var line = HouseAdText?.GetComponentInChildren<UiText>(includeInactive: true);
            if (line is not null) line.Text = text ?? "";
        }
    }

    /// <summary>A picture address as given, or relative to the document's own address.</summary>
    internal static string? Resolve(string? documentAddress, string? pictureAddress)
    {
        if (string.IsNullOrWhiteSpace(pictureAddress)) return null;
        if (Uri.TryCreate(documentAddress, UriKind.Absolute, out var document)
            && (document.Scheme == Uri.UriSchemeHttp || document.Scheme == Uri.UriSchemeHttps)
            && Uri.TryCreate(document, pictureAddress, out var resolved))
        {
            return resolved.ToString();
        }
        return pictureAddress;
    }

    /// <summary>The advert was clicked: opens the advertised app's store page.</summary>
    public void HouseAdClicked()
    {
        if (Shows) StorePage.Open(Runtime, id ?? "");
    }

    public void HouseAdCloseClicked() => HouseAd?.SetActive(false);

    /// <summary>The rate link: our own store page, a note that it was used, and its panel closes.</summary>
    public void FRateClicked()
    {
        StorePage.Open(Runtime, Settings.ApplicationIdentifier);
        Runtime.Service<Preferences>().SetInt("Rated", 10);
        FRatePanel?.SetActive(false);
    }
}
