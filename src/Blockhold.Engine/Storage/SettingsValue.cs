namespace Blockhold.Engine.Storage;

/// <summary>
/// One entry's value: a number (<see cref="IsWhole"/> with <see cref="Int"/> when it is a whole number that
/// fits an int, <see cref="FitsDouble"/> with <see cref="Number"/>), a string (<see cref="Text"/>), or other.
/// </summary>
public readonly record struct SettingsValue(SettingsValueKind Kind, string? Text, bool IsWhole, int Int, bool FitsDouble, double Number);
