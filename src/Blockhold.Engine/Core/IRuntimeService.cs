namespace Blockhold.Engine.Core;

/// <summary>A service made by <see cref="Runtime.Service{T}"/> that wants to know its runtime (to add frame systems, say).</summary>
public interface IRuntimeService
{
    void Attach(Runtime runtime);
}
