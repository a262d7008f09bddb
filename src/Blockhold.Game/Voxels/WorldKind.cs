namespace Blockhold.Game.Voxels;

/// <summary>How a world is laid out, chosen when it is made and kept with it.</summary>
public enum WorldKind
{
    /// <summary>A square of columns around the player, built whole at start behind the loading bar.</summary>
    Classic,

    /// <summary>Columns made as the player moves, in every direction, out to the world's end.</summary>
    Endless,
}
