namespace Blockhold.Engine.Core;

/// <summary>
/// Named figures of one run, written by the executable's <c>--report</c> when it quits: a key holds a number,
/// a text (<c>world</c>, the world's name) or an object of numbers (<c>gcCollections</c> with <c>gen0</c>, <c>gen1</c>, <c>gen2</c>). Any code may set
/// one through <c>runtime.Service&lt;RunReport&gt;()</c>. Keys keep the order they were first set in; a key,
/// once published, is never renamed, because scripts and notes compare runs by it.
/// </summary>
public sealed class RunReport
{
    private readonly object gate = new();
    private readonly List<string> keys = new();
    private readonly Dictionary<string, double> numbers = new();
    private readonly Dictionary<string, List<(string name, double value)>> objects = new();
    private readonly Dictionary<string, string> texts = new();

    /// <summary>Every key set so far, in the order each was first set.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate) return keys.ToArray();
        }
    }

    /// <summary>Sets a number, replacing whatever the key held.</summary>
    public void Set(string key, double value)
    {
        lock (gate)
        {
            Touch(key);
            objects.Remove(key);
            texts.Remove(key);
            numbers[key] = value;
        }
    }

    /// <summary>Adds to a number (a counter such as <c>chunkSaves</c>); a key not yet set starts from 0.</summary>
    public void Add(string key, double amount = 1)
    {
        lock (gate)
        {
            Touch(key);
            objects.Remove(key);
            texts.Remove(key);
            numbers[key] = numbers.GetValueOrDefault(key) + amount;
        }
    }

    /// <summary>Sets one field of an object figure, keeping its other fields.</summary>
    public void Set(string key, string field, double value)
    {
        ArgumentNullException.ThrowIfNull(field);
        lock (gate)
        {
            Touch(key);
            numbers.Remove(key);
            texts.Remove(key);
            if (!objects.TryGetValue(key, out var fields))
            {
                fields = new List<(string, double)>();
                objects[key] = fields;
            }
            int at = fields.FindIndex(f => f.name == field);
            if (at >= 0) fields[at] = (field, value);
            else fields.Add((field, value));
        }
    }

    /// <summary>Sets a text figure (a name, such as the world played), replacing whatever the key held.</summary>
    public void SetText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            Touch(key);
            numbers.Remove(key);
            objects.Remove(key);
            texts[key] = value;
        }
    }

    public bool TryGetText(string key, out string value)
    {
        lock (gate) return texts.TryGetValue(key, out value!);
    }

    public bool TryGetNumber(string key, out double value)
    {
        lock (gate) return numbers.TryGetValue(key, out value);
    }

    /// <summary>The fields of an object figure in the order they were set, or nothing when the key holds none.</summary>
    public IReadOnlyList<(string name, double value)>? GetObject(string key)
    {
        lock (gate) return objects.TryGetValue(key, out var fields) ? fields.ToArray() : null;
    }

    private void Touch(string key)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        if (!numbers.ContainsKey(key) && !objects.ContainsKey(key) && !texts.ContainsKey(key)) keys.Add(key);
    }
}
