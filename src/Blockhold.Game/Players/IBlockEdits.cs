using Blockhold.Engine.Core;

namespace Blockhold.Game.Players;

/// <summary>A tool that edits blocks, announcing each edit's start and its end.</summary>
public interface IBlockEdits
{
    /// <summary>Raised as an edit of the block in view begins, before the block changes.</summary>
    EventList EditStarting { get; }

    /// <summary>
    /// Raised once the block changed (placed, or broken through) and its chunk and the neighbours on its faces
    /// are redrawn; a strike that leaves the block standing raises nothing.
    /// </summary>
    EventList BlockEdited { get; }
}
