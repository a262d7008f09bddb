using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Content.Items;

/// <summary>
/// The models of the weapons the hand holds, built from boxes. Each lies along its own forward axis from its
/// origin (the grip), so the holder's turn about its up axis sweeps the blade across the view.
/// </summary>
public static class WeaponModels
{
    private static readonly Color steel = Color.FromHex(0xC9D1D9);
    private static readonly Color darkSteel = Color.FromHex(0x7D8790);
    private static readonly Color gold = Color.FromHex(0xC8A13A);
    private static readonly Color leather = Color.FromHex(0x5B3A22);
    private static readonly Color handleWood = Color.FromHex(0x8A5A33);

    /// <summary>A straight sword: a leather grip, a gold guard and a long steel blade.</summary>
    public static ObjectTemplate Sword() => new("Sword", root =>
    {
        Part(root, "Grip", new Vector3(0.035f, 0.035f, 0.15f), new Vector3(0, 0, -0.04f), leather);
        Part(root, "Pommel", new Vector3(0.05f, 0.05f, 0.04f), new Vector3(0, 0, -0.13f), gold);
        Part(root, "Guard", new Vector3(0.2f, 0.035f, 0.04f), new Vector3(0, 0, 0.05f), gold);
        Part(root, "Blade", new Vector3(0.055f, 0.016f, 0.55f), new Vector3(0, 0, 0.345f), steel);
        Part(root, "Edge", new Vector3(0.02f, 0.02f, 0.5f), new Vector3(0, 0, 0.33f), darkSteel);
    });

    /// <summary>A wood-cutter's axe: a long wooden haft with a broad steel head near its end.</summary>
    public static ObjectTemplate Axe() => new("Axe", root =>
    {
        Part(root, "Haft", new Vector3(0.04f, 0.04f, 0.6f), new Vector3(0, 0, 0.18f), handleWood);
        Part(root, "Head", new Vector3(0.03f, 0.16f, 0.12f), new Vector3(0, 0.07f, 0.41f), darkSteel);
        Part(root, "Bit", new Vector3(0.02f, 0.2f, 0.04f), new Vector3(0, 0.09f, 0.47f), steel);
        Part(root, "Butt", new Vector3(0.05f, 0.05f, 0.05f), new Vector3(0, 0, -0.12f), darkSteel);
    });

    private static void Part(SceneObject root, string name, Vector3 size, Vector3 center, Color color)
    {
        var obj = new SceneObject(name, root.Transform);
        obj.AddComponent<MeshComponent>().Mesh = BoxMesh.Create(name, size, center);
        var material = new Material("Lit");
        material.SetColor("_Color", color);
        obj.AddComponent<MeshRenderer>().Material = material;
    }
}
