/*
 * Checks that the score counter treats the stored preference, not its in-memory field, as the
 * source for its operations. The theory gives the two different values, runs one operation and
 * expects the field, the preference and getScore to agree. The second test covers the load on the
 * first frame and a key set by the scene.
 */
using Game.Level;

namespace Game.Tests.Level;

public sealed class ScoreCounterTests
{
    /// <summary>
    /// It is public because a public theory method takes it as a parameter.
    /// </summary>
    public enum Op
    {
        Increase,
        SetScore,
        SetMaxScore,
    }

    [Theory]
    [InlineData(Op.Increase, 10, 3, 5, 15)]
    [InlineData(Op.Increase, null, 3, 5, 5)]
    [InlineData(Op.SetMaxScore, 10, 3, 7, 10)]
    [InlineData(Op.SetMaxScore, 10, 3, 12, 12)]
    [InlineData(Op.SetMaxScore, null, 3, -4, 0)]
    [InlineData(Op.SetScore, 10, 3, 4, 4)]
    public void Operations_read_and_write_the_stored_score(Op op, int? stored, int inMemory, int argument, int expected)
    {
        using var h = new GameTestHost();
        scoreCounter s = null!;
        h.Load("score", (w, _) => s = w.CreateObject("score").AddComponent<scoreCounter>());
        if (stored is int v)
        {
            // The value is stored after loading and no frame is stepped, so the score can only
            // come from the operation's own read.
            h.Host.Prefs.SetInt("myScore", v);
        }
        s.score = inMemory;
        switch (op)
        {
            case Op.Increase:
                s.increase(argument);
                break;
            case Op.SetScore:
                s.setScore(argument);
                break;
            default:
                s.setMaxScore(argument);
                break;
        }
        Assert.Equal(expected, s.score);
        // The default of -1 tells a missing key from a stored 0, which matters in the case that
        // expects 0.
        Assert.Equal(expected, h.Host.Prefs.GetInt("myScore", -1));
        Assert.Equal(expected, s.getScore());
    }

    [Fact]
    public void The_first_frame_loads_the_stored_score_under_the_scene_key()
    {
        using var h = new GameTestHost();
        h.Host.Prefs.SetInt("arena", 42);
        scoreCounter s = null!;
        h.Load("score", (w, _) =>
        {
            s = w.CreateObject("score").AddComponent<scoreCounter>();
            // The key is set while the scene is built, before the first frame uses it to load the
            // score.
            s.key = "arena";
        });
        h.Step();
        Assert.Equal(42, s.score);
        s.increase(1);
        Assert.Equal(43, h.Host.Prefs.GetInt("arena"));
        Assert.False(h.Host.Prefs.HasKey("myScore"));
    }
}
