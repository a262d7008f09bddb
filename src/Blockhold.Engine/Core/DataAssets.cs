namespace Blockhold.Engine.Core;

/// <summary>The data assets of one run of the application, created on first use and kept across scene loads.</summary>
public sealed class DataAssets
{
    private readonly Dictionary<Type, DataAsset> assets = new();

    public T Get<T>() where T : DataAsset, new()
    {
        if (!assets.TryGetValue(typeof(T), out var asset))
        {
            asset = new T();
            assets[typeof(T)] = asset;
        }
        return (T)asset;
    }
}
