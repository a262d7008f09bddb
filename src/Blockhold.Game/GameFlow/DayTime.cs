/*
 * Names the clock's two phases; at the boundary hours the previous one stays.
 */
namespace Blockhold.Game.GameFlow;

public enum DayTime
{
    Day = 0,
    Night = 1,
}
