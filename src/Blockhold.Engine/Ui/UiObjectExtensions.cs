/*
 * Treats null and removed scene objects alike as dead; callable on null.
 */
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Ui;

internal static class UiObjectExtensions
{
    public static bool IsAliveObject(this SceneObject? obj) => obj is not null && !obj.IsRemoved;
}
