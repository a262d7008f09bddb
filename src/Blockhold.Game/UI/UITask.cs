using System.Collections;
using System.Numerics;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Timing;
using Blockhold.Engine.Tweens;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.UI;

/// <summary>
/// One show or hide request of the UI manager, on a scene object that lives for the frame of the request. Its
/// routine starts the panel's slide at once; the slide belongs to the tweens and runs to its end after the
/// task is gone.
/// </summary>
public sealed class UITask : Component
{
    private const float SlideSeconds = 0.35f;

    private UiActionType actionType;
    private UIElement? element;
    private bool finished;
    private bool taskIsRunning;
    private float duration;
    private bool startRequested;

    public bool Finished => finished;

    public bool TaskIsRunning => taskIsRunning;

    /// <summary>The length of the slide, known once the task has started.</summary>
    public float Duration => duration;

    public UiActionType ActionType => actionType;

    public UIElement? Element => element;

    public void UITaskConstructor(UiActionType actionType, UIElement element)
    {
        this.actionType = actionType;
        this.element = element;
    }

    /// <summary>Starts the task's routine; its first part, and with it the slide, runs now. A task starts once.</summary>
    public void StartTask()
    {
        // a show or hide listener that asks for another panel flushes the queue again while this task is in it
        if (startRequested) return;
        startRequested = true;
        StartRoutine(ProcessTask());
    }

    private IEnumerator ProcessTask()
    {
        taskIsRunning = true;
        duration = Animate(actionType, element!);
        yield return Wait.Seconds(duration);
        taskIsRunning = false;
        finished = true;
    }

    private float Animate(UiActionType action, UIElement element)
    {
        var rect = element.GetComponent<RectTransform>() ?? element.SceneObject.AddComponent<RectTransform>();
        var sequence = Sequence.Create(Runtime).SetUpdate(true);
        Vector2 target;
        if (action == UiActionType.Show)
        {
            rect.LocalPosition = new Vector3(element.startPos.X, element.startPos.Y, 0);
            element.OnShow.Invoke();
            target = element.homePos;
        }
        else
        {
            element.OnHide.Invoke();
            target = element.endPos;
        }
        element.slideEndsAt = Time.UnscaledTime + SlideSeconds;
        sequence.Append(rect.TweenAnchoredPosition(target, SlideSeconds));
        sequence.PrependInterval(0);
        return sequence.Duration(includeLoops: true);
    }
}
