using Blockhold.Engine.Core;

namespace Blockhold.Game.Session;

/// <summary>
/// Day or night, shared for the whole run. Only the day and night cycle writes it; the value left by one
/// game is still there when the next game scene starts, which corrects it on its first frame.
/// </summary>
public sealed class TimeOfDayData : DataAsset
{
    public DayTime dayTime = DayTime.Day;

    public DayTime Value
    {
        get => dayTime;
        set => dayTime = value;
    }
}
