/*
 * Names the two times of day TimeOfDayData holds; zero, the default, is Day.
 */
namespace Blockhold.Game.Session;

public enum DayTime
{
    Day = 0,
    Night = 1,
}
