using Blockhold.Engine.Core;

namespace Blockhold.Engine.Tweens;

/// <summary>The chainable settings of a tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    /// <summary>Waits this many seconds (of the tween's clock) before it starts.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        return tween;
    }

    /// <summary>With true the tween runs on unscaled time and ignores the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for endless), each loop restarting from the start.</summary>
    public static T SetLoops<T>(this T tween, int loops) where T : Tween
    {
        tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>Stops the tween quietly when this object or component is removed (for float tweens and sequences).</summary>
    public static T SetLink<T>(this T tween, EngineObject owner) where T : Tween
    {
        tween.link = owner;
        return tween;
    }

    public static ValueTween SetEase(this ValueTween tween, Ease ease)
    {
        tween.Ease = ease;
        return tween;
    }
}
