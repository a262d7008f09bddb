/*
 * Takes each line a Log passes on, errors told by flag.
 */
namespace Blockhold.Engine.Core;

public interface ILogSink
{
    void Write(string text, bool isError);
}
