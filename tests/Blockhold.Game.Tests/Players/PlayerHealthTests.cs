/*
 * Checks the player's health in a small scene with only an audio manager, a bar, a text and the
 * player. The constructor builds it anew for each test and steps one frame, after which tests call
 * TakeDamage and compare the number, the bar, the text and the sounds played.
 * PlayerHealth.playerDied is a static delegate, so it is cleared both before and after each test.
 */
using Blockhold.Engine.Audio;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Players;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.Players;

public class PlayerHealthTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AudioClip hurt = new("hurt", new float[4410]);
    private PlayerHealth health = null!;
    private UiSlider bar = null!;
    private UiText text = null!;

    public PlayerHealthTests()
    {
        AudioManager.instance = null;
        PlayerHealth.playerDied = null;
        host.LoadScene(1, "game", _ =>
        {
            new SceneObject("Audio").AddComponent<AudioManager>();
            var canvas = UiFactory.CreateCanvas("HUD");
            bar = UiFactory.CreateSlider(canvas.Transform, "HealthBar", Engine.Rendering.Color.Black, Engine.Rendering.Color.White);
            text = UiFactory.CreateText(canvas.Transform, "HealthText", "", 32, Engine.Rendering.Color.White);
            var player = new SceneObject("Player");
            health = player.AddComponent<PlayerHealth>();
            health.playerHealthBar = bar;
            health.healthText = text;
            health.receiveDamageClip = hurt;
        });
        // The opening text and the full bar are expected without any damage, so the components
        // need this frame to start.
        host.StepFrame();
    }

    /// <summary>
    /// A handler left in the static would hold this test's objects and run on deaths in later
    /// tests.
    /// </summary>
    public void Dispose() => PlayerHealth.playerDied = null;

    [Fact]
    public void Health_starts_full_and_the_text_shows_the_shortest_form_of_each_number()
    {
        Assert.Equal("HP 100/100", text.Text);
        Assert.True(bar.MaxValue == 100 && bar.Value == 100, "the bar runs from 0 to maxHeath and starts full");

        health.TakeDamage(2.5f);
        Assert.Equal("HP 97.5/100", text.Text);
        Assert.Equal(97.5f, bar.Value);
        Assert.Equal(0.4f, Assert.Single(host.SoundsPlayed).Volume);
    }

    [Theory]
    [InlineData(0f, 100f)]      // nothing lost, but the sound still plays
    [InlineData(-30f, 100f)]    // a negative damage heals, never past full
    [InlineData(float.NaN, 100f)]
    public void Health_is_kept_within_zero_and_full(float damage, float expected)
    {
        // 100 - (-30) would be 130 and is held at 100. NaN must not reach the stored health, since
        // it would spread through every later subtraction.
        health.TakeDamage(damage);
        Assert.Equal(expected, health.CurrentHealth);
        Assert.Equal($"HP {expected}/100", text.Text);
        Assert.Single(host.SoundsPlayed);
        Assert.False(health.IsDead);
    }

    [Fact]
    public void An_overkill_leaves_exactly_zero_and_dies_once_announcing_before_the_flag_and_the_list_after()
    {
        // Each entry records IsDead at the moment of the call, so the one list checks both the
        // order of the two announcements and when the flag is set.
        var order = new List<string>();
        PlayerHealth.playerDied = () => order.Add($"playerDied isDead={health.IsDead}");
        health.DieEvent.AddListener(() => order.Add($"dieEvent isDead={health.IsDead}"));

        // The first blow leaves 40 and the second would leave -20, which is held at 0. Only the
        // second adds the two entries; the extra blow further down adds two more, which makes four
        // entries and three sounds.
        health.TakeDamage(60);
        health.TakeDamage(60);

        Assert.Equal(0f, health.CurrentHealth);
        Assert.Equal("HP 0/100", text.Text);
        Assert.Equal(["playerDied isDead=False", "dieEvent isDead=True"], order);

        // nothing stops a dead player from taking more: the sound plays and the death runs again
        health.TakeDamage(5);
        Assert.Equal(3, host.SoundsPlayed.Count);
        Assert.Equal(4, order.Count);
    }

    [Fact]
    public void Healing_is_refused_and_changes_nothing()
    {
        // Damage comes first because at full health a heal that took effect could not be told from
        // one that did nothing.
        health.TakeDamage(10);
        Assert.Throws<NotImplementedException>(health.Heal);
        Assert.Equal(90f, health.CurrentHealth);
    }

    [Fact]
    public void A_death_listener_added_before_the_first_frame_still_hears_the_death()
    {
        var early = new SceneObject("Early").AddComponent<PlayerHealth>();
        int heard = 0;
        // The listener is added before the component's first frame, so the event list must exist
        // from the start and must not be replaced when the component starts.
        early.DieEvent.AddListener(() => heard++);
        host.StepFrame();

        early.TakeDamage(500);

        Assert.True(early.IsDead);
        Assert.Equal(1, heard);
    }
}
