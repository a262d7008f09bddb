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

/// <summary>
/// Times a tool's block edits for the run report: "blockEditMsMax" (the first edit included, which pays for
/// compiling the path), "blockEditMsMean" and "blockEdits". An edit is the block changed and its chunk and
/// neighbours redrawn; sounds are not in it.
/// </summary>
public static class BlockEditFigures
{
    public static void Watch(IBlockEdits tool, RunReport report)
    {
        var figure = new TimedFigure(report, "blockEditMsMax", meanKey: "blockEditMsMean", countKey: "blockEdits");
        tool.EditStarting.AddListener(figure.Begin);
        tool.BlockEdited.AddListener(figure.End);
    }
}
