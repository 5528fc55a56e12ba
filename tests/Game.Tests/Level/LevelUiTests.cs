/*
 * Checks the components that link game state to the interface: sign text, health bar, score text,
 * credit labels and a pressable button. Each test builds a small scene in the load callback,
 * changes the state (a position, a hit, a score, the pointer), runs a frame and reads the UI
 * element back. The frame between change and check matters, because the expected values appear
 * once the components have run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Events;
using Game.Level;

namespace Game.Tests.Level;

public sealed class LevelUiTests
{
    [Theory]
    [InlineData(2.99f, true)]
    [InlineData(3f, false)]
    [InlineData(0f, true)]
    [InlineData(7f, false)]
    public void A_sign_shows_its_text_only_while_the_player_is_closer_than_its_distance(float distance, bool shown)
    {
        using var h = new GameTestHost();
        UiText text = null!;
        SceneObject player = null!;
        h.Load("sign", (w, _) =>
        {
            SceneObject canvas = w.CreateObject("canvas");
            canvas.AddComponent<UiCanvas>();
            SceneObject label = w.CreateObject("message", canvas.Transform);
            text = label.AddComponent<UiText>();
            text.Text = "Mind the acid";
            SceneObject sign = w.CreateObject("sign");
            sign.Transform.Position = new Vector3(10f, 0f, 0f);
            sign.AddComponent<Mensagem>().texto = text;
            player = w.CreateObject("player");
            player.Tag = "Player";
            // The sign stands at X 10, so the offset is the distance itself: 2.99 puts the player
            // at 12.99 and shows the text. The sign's own distance is left at its default, and the
            // 3 case shows that this limit is exclusive.
            player.Transform.Position = new Vector3(10f + distance, 0f, 0f);
        });
        // Loading alone leaves the text enabled, so a hidden text after the next step is the
        // sign's doing.
        Assert.True(text.Enabled);
        h.Step();
        Assert.Equal(shown, text.Enabled);
        // The player is now 90 units from the sign, so the text must go even in the cases that
        // showed it.
        player.Transform.Position = new Vector3(100f, 0f, 0f);
        h.Step();
        Assert.False(text.Enabled);
    }

    [Fact]
    public void The_health_bar_named_HealthBar_shows_hit_points_over_100()
    {
        using var h = new GameTestHost();
        PlayerHealth p = null!;
        UiSlider bar = null!;
        h.Load("bar", (w, _) =>
        {
            SceneObject canvas = w.CreateObject("canvas");
            canvas.AddComponent<UiCanvas>();
            bar = w.CreateObject("HealthBar", canvas.Transform).AddComponent<UiSlider>();
            p = w.CreateObject("player").AddComponent<PlayerHealth>();
            p.startingHealth = 80f;
        });
        // The test never assigns healthBar, so the component must have found the slider itself
        // while the scene loaded.
        Assert.Same(bar, p.healthBar);
        // The divisor is 100, not the starting health: 80 / 100 = 0.8, where 80 / 80 would give a
        // full bar.
        Assert.Equal(0.8f, bar.Value, 5);
        p.DamagePlayer(30f);
        h.Step();
        // 80 - 30 = 50 gives 0.5, which also needs the single step to be too short for a point to
        // regenerate.
        Assert.Equal(0.5f, bar.Value, 5);
    }

    [Fact]
    public void The_score_text_shows_the_score_and_follows_its_changes()
    {
        using var h = new GameTestHost();
        // The score is stored before the scene loads, so the counter finds 12 when its first frame
        // reads it.
        h.Host.Prefs.SetInt("myScore", 12);
        scoreCounter s = null!;
        UiText text = null!;
        h.Load("score", (w, _) =>
        {
            SceneObject canvas = w.CreateObject("canvas");
            canvas.AddComponent<UiCanvas>();
            text = w.CreateObject("score text", canvas.Transform).AddComponent<UiText>();
            s = w.CreateObject("score").AddComponent<scoreCounter>();
            s.scoreValue = text;
        });
        h.Step();
        Assert.Equal("12", text.Text);
        s.increase(5);
        h.Step();
        Assert.Equal("17", text.Text);
        // The text is the score's on every frame, whatever else wrote to it.
        text.Text = "overwritten";
        h.Step();
        Assert.Equal("17", text.Text);
    }

    [Fact]
    public void The_credit_labels_sit_along_the_bottom_edge_and_the_cursor_is_hidden()
    {
        using var h = new GameTestHost();
        UiSystem ui = h.Host.GetSystem<UiSystem>();
        h.Load("credits", (w, _) => w.CreateObject("camera").AddComponent<CameraText>());
        h.Step();
        h.Step();
        // The span is a view and not a copy, so it is read here before any further step could
        // change the labels behind it.
        ReadOnlySpan<UiDrawCommand> labels = ui.GuiLabels;
        Assert.Equal(2, labels.Length);
        // Both labels end at Y 700 + 20 = 720, and the second ends at X 1080 + 200 = 1280. These
        // numbers depend on the test host's screen size and must change with it.
        Assert.Equal(new ScreenRect(8f, 700f, 1276f, 20f), labels[0].Rect);
        Assert.Equal(CameraText.CreditLine, labels[0].Text);
        Assert.Equal(new ScreenRect(1080f, 700f, 200f, 20f), labels[1].Rect);
        Assert.Equal(CameraText.RightsNotice, labels[1].Text);
        Assert.False(h.Host.GetSystem<InputSystem>().CursorVisible);
        // The system's flag and the backend's flag are checked separately, because hiding the
        // cursor has to reach the backend as well.
        Assert.False(h.Host.GetSystem<InputSystem>().Headless!.CursorVisible);
    }

    [Fact]
    public void A_pressed_button_reads_pressed_until_the_pointer_is_released()
    {
        using var h = new GameTestHost();
        ButtonPressed b = null!;
        h.Load("button", (w, _) =>
        {
            w.CreateObject("events").AddComponent<UiEventSystem>();
            SceneObject canvas = w.CreateObject("canvas");
            canvas.AddComponent<UiCanvas>();
            SceneObject button = w.CreateObject("fire", canvas.Transform);
            button.AddComponent<UiImage>();
            b = button.AddComponent<ButtonPressed>();
        });
        HeadlessInputBackend input = h.Host.GetSystem<InputSystem>().Headless!;
        // The button keeps its default rectangle, which has to cover this point for the press to
        // land on it.
        input.MoveTo(new Vector2(100f, 100f));
        h.Step();
        input.Press(MouseButton.Left);
        // Each change to the headless input is followed by a step, since ispressed follows only
        // after a frame has processed it.
        h.Step();
        Assert.True(b.ispressed);
        input.Release(MouseButton.Left);
        h.Step();
        Assert.False(b.ispressed);
    }
}
