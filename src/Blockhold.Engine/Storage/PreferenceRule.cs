namespace Blockhold.Engine.Storage;

/// <summary>
/// What a caller accepts under one preference key: its kind, the value when nothing usable is stored, and the
/// inclusive range a stored or written value must fall in.
/// </summary>
public readonly record struct PreferenceRule(PreferenceKind Kind, double Default, double Min, double Max)
{
    public static PreferenceRule Int(int defaultValue, int min = int.MinValue, int max = int.MaxValue) => new(PreferenceKind.Int, defaultValue, min, max);

    public static PreferenceRule Float(float defaultValue, float min = float.MinValue, float max = float.MaxValue) => new(PreferenceKind.Float, defaultValue, min, max);

    public bool Allows(double value) => double.IsFinite(value) && value >= Min && value <= Max;

    public string RangeText => Kind == PreferenceKind.Int
        ? $"whole numbers from {Min:R} to {Max:R}"
        : $"numbers from {(float)Min:R} to {(float)Max:R}";
}
