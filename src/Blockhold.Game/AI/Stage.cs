namespace Blockhold.Game.AI;

/// <summary>Which part of a state the next advance runs.</summary>
public enum Stage
{
    Enter = 0,
    Update = 1,
    Exit = 2,
}
