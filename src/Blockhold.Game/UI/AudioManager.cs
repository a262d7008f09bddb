using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.UI;

/// <summary>
/// The one place gameplay plays short sounds: a fixed pool of sources, made on the first frame under this
/// object and handed out in turn, so sounds overlap and nothing is made per sound. At most
/// <see cref="sourcesCount"/> sounds overlap; the next one cuts the oldest. Interface sounds do not come
/// here: they play on the UI manager's own source.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>The one of this runtime (see <see cref="Singleton"/>); nothing when there is none or it was removed.</summary>
    public static AudioManager? instance { get => Singleton.Get<AudioManager>(); set => Singleton.Set(value); }

    /// <summary>How many sounds may overlap; set on the scene object, read once on the first frame.</summary>
    public int sourcesCount = 8;

    /// <summary>The pool, oldest use at the front.</summary>
    internal readonly Queue<AudioSource> audioSources = new();

    /// <summary>The source the latest play request used.</summary>
    internal AudioSource? currentSource;

    protected override void OnCreate() => Singleton.Claim(this);

    protected override void OnRemove() => Singleton.Release(this);

    protected override void OnFirstFrame() => CreateSources();

    private void CreateSources()
    {
        if (sourcesCount < 1) Log.Error($"AudioManager on '{Name}' has {sourcesCount} sources and will play nothing");
        for (int i = 0; i < sourcesCount; i++)
        {
            var obj = new SceneObject("SceneObject", SceneObject.Scene);
            obj.Transform.SetParent(Transform, keepWorld: true);
            obj.Name = "AudioSource";
            var source = obj.AddComponent<AudioSource>();
            source.PlayOnEnable = false;
            audioSources.Enqueue(source);
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on the next source of the pool at <paramref name="volume"/> (0 to 1,
    /// scaled further by the listener volume). A request before the pool's first frame, or on a pool that
    /// has been removed with its scene, is dropped quietly.
    /// </summary>
    public void PlayClip(AudioClip? clip, float volume)
    {
        if (audioSources.Count == 0 || IsRemoved) return;
        var source = audioSources.Dequeue();
        currentSource = source;
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        audioSources.Enqueue(source);
    }
}
