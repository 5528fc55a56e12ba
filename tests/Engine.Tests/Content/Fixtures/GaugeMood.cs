/*
 * Leaves a gap in the numbers: Angry is 1, Sleepy 7.
 */
namespace Engine.Tests.Content.Fixtures;

public enum GaugeMood
{
    Calm,
    Angry,
    Sleepy = 7,
}
