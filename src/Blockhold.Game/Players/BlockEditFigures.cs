using Blockhold.Engine.Core;

namespace Blockhold.Game.Players;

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
