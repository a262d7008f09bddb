using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.UI;

/// <summary>
/// A text that names the keys of the game's actions ("E closes", "F gets in and out") and follows the player's
/// bindings: it is written on its first frame and again after every change of a binding.
/// </summary>
public sealed class BindingText : Component
{
    public UiText? text;

    /// <summary>Makes the text from the bindings; <see cref="KeyBindingNames.Name"/> gives a key's name as the player reads it.</summary>
    public Func<KeyBindings, string>? format;

    private KeyBindings? listeningTo;

    /// <summary>Makes <paramref name="text"/> follow the bindings through <paramref name="format"/>.</summary>
    public static BindingText Follow(UiText text, Func<KeyBindings, string> format)
    {
        var follow = text.AddComponent<BindingText>();
        follow.text = text;
        follow.format = format;
        // it was switched on before it knew what to write
        follow.Refresh();
        return follow;
    }

    protected override void OnEnable()
    {
        var keys = Runtime.Service<KeyBindings>();
        if (!ReferenceEquals(listeningTo, keys))
        {
            listeningTo?.Changed.RemoveListener(Refresh);
            keys.Changed.AddListener(Refresh);
            listeningTo = keys;
        }
        Refresh();
    }

    protected override void OnRemove() => listeningTo?.Changed.RemoveListener(Refresh);

    /// <summary>Writes the text from the bindings now.</summary>
    public void Refresh()
    {
        if (text is null || format is null || listeningTo is null) return;
        text.Text = format(listeningTo);
    }
}
