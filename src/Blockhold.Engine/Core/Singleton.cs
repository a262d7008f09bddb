namespace Blockhold.Engine.Core;

/// <summary>
/// The one rule every class with a static <c>instance</c> follows: a newcomer takes the place when it is
/// empty or holds something removed (as after a scene reload); otherwise the first one keeps it.
/// </summary>
public static class Singleton
{
    public static void Claim<T>(ref T? instance, T candidate) where T : EngineObject
    {
        if (!instance.IsAlive() || FromAnotherRuntime(instance!, candidate))
        {
            instance = candidate;
        }
    }

    // a runtime that is no longer stepped never removes its objects; its leftovers must not hold the place
    private static bool FromAnotherRuntime(EngineObject held, EngineObject candidate) =>
        held is Scenes.Component a && candidate is Scenes.Component b && a.SceneObject.Scene.Runtime != b.SceneObject.Scene.Runtime;
}
