using Blockhold.Engine.Core;

namespace Blockhold.Game.Ads;

/// <summary>
/// How the advert and rate panels reach the UI manager's named panels. The UI manager connects itself here
/// when it starts; until then showing or hiding a panel by name does nothing.
/// </summary>
public sealed class UiElementLink : DataAsset
{
    public Action<string>? ShowUiElement { get; set; }

    public Action<string>? HideUiElement { get; set; }

    public void Show(string name) => ShowUiElement?.Invoke(name);

    public void Hide(string name) => HideUiElement?.Invoke(name);
}
