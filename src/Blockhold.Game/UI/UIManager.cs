using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.UI;

/// <summary>
/// Shows and hides panels by name. Every request makes a task on a scene object that lives for one frame, and
/// the task starts the panel's slide at once; slides run on unscaled time, so panels move while game time is
/// stopped. The manager also owns the sound source interface sounds play on: button clicks and the panels'
/// appear sounds share it, so a show cuts a click still playing.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>The one of this runtime (see <see cref="Singleton"/>); nothing when there is none or it was removed.</summary>
    public static UIManager? instance { get => Singleton.Get<UIManager>(); set => Singleton.Set(value); }

    private UIElement[]? uiElements;
    private List<UITask> tasks = new();
    private readonly List<UITask> tasksQueueList = new();
    private AudioSource? audioSource;

    /// <summary>The panels found when the list was taken, in the order they were found.</summary>
    public IReadOnlyList<UIElement> UiElements => uiElements ?? [];

    protected override void OnCreate() => Singleton.Claim(this);

    protected override void OnRemove() => Singleton.Release(this);

    protected override void OnFirstFrame()
    {
        GetAllUIComponents();
        audioSource = GetComponent<AudioSource>();
        // clicks and panel sounds follow the player's interface volume
        if (audioSource is not null) audioSource.Channel = AudioChannel.Interface;
    }

    /// <summary>True while a shown panel needs the pointer for its buttons.</summary>
    public bool PointerNeeded
    {
        get
        {
            if (uiElements is null) return false;
            foreach (var element in uiElements)
            {
                if (element.needsPointer && !element.IsHidden && element.IsAlive()) return true;
            }
            return false;
        }
    }

    // after every frame step, so whatever locked the pointer this frame (a view switched, a panel closed
    // beneath another) cannot leave a shown panel's buttons dead
    protected override void OnLateFrameStep()
    {
        if (PointerNeeded) Input.PointerLocked = false;
    }

    /// <summary>Shows the first hidden panel of that name, with its slide and its appear sound; nothing happens when there is none.</summary>
    public void ShowUiElement(string elementName)
    {
        if (uiElements is null) GetAllUIComponents();
        var target = Find(elementName, hidden: true);
        if (target is null) return;
        Queue(UiActionType.Show, target);
        // a request before the first frame finds the source here
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource is not null)
        {
            audioSource.Channel = AudioChannel.Interface;
            audioSource.Clip = target.onAppearClip;
            audioSource.Play();
        }
        ExecuteTasksInstantly();
        target.IsHidden = false;
        if (target.closesOnEscape)
        {
            var name = target.elementName;
            Runtime.Service<PanelStack>().Opened(target, target.escape ?? (() => HideUiElement(name)));
        }
    }

    /// <summary>Hides the first shown panel of that name, with its slide; nothing happens when there is none.</summary>
    public void HideUiElement(string elementName)
    {
        if (uiElements is null) GetAllUIComponents();
        var target = Find(elementName, hidden: false);
        if (target is null) return;
        Queue(UiActionType.Hide, target);
        ExecuteTasksInstantly();
        target.IsHidden = true;
        if (target.closesOnEscape) Runtime.Service<PanelStack>().Closed(target);
    }

    /// <summary>Plays an interface sound on the manager's source, cutting whatever it was playing.</summary>
    public void PlayAudio(AudioClip? clip)
    {
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource is null) return;
        audioSource.Clip = clip;
        audioSource.Play();
    }

    // every panel on an active object of the scene, taken once: panels made or switched on later are never found
    private void GetAllUIComponents() => uiElements = Runtime.FindAll<UIElement>().ToArray();

    private UIElement? Find(string elementName, bool hidden)
    {
        foreach (var element in uiElements!)
        {
            if (!element.IsAlive() || !string.Equals(element.elementName, elementName, StringComparison.Ordinal)) continue;
            if (element.IsHidden == hidden) return element;
        }
        return null;
    }

    private void Queue(UiActionType action, UIElement target)
    {
        var obj = new SceneObject("Task", SceneObject.Scene);
        obj.Transform.SetParent(Transform, keepWorld: true);
        var task = obj.AddComponent<UITask>();
        task.UITaskConstructor(action, target);
        tasksQueueList.Add(task);
    }

    private void ExecuteTasksInstantly()
    {
        tasks = tasksQueueList;
        foreach (var task in tasks.ToArray()) task.StartTask();
        foreach (var task in tasks) Runtime.Remove(task.SceneObject);
        tasks.Clear();
    }
}
