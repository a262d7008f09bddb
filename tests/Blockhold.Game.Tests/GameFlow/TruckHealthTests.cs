/*
 * Checks the health of the truck that has to be defended: its limits, its bar and text, what
 * happens at its death and how an enemy wears it down. The constructor builds a scene with audio,
 * an optimizer, a small HUD and the truck, and connects them before the first frame, in which the
 * truck fills its bar and text. Hits are counted through the sounds the host has played, one for
 * each. Static state is cleared before and after each test, since the death announcement and the
 * optimizer's instance are static.
 */
using Blockhold.Engine.Audio;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.AI;
using Blockhold.Game.GameFlow;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.GameFlow;

public sealed class TruckHealthTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AudioClip thump = new("thump", new float[2205]);
    private TruckHealth truck = null!;
    private UiSlider bar = null!;
    private UiText text = null!;
    private ObjectOptimizer optimizer = null!;

    public TruckHealthTests()
    {
        // Cleared before the load, so that the new truck and optimizer do not meet handlers or an
        // instance from an earlier test.
        FlowFixture.ResetStatics();
        ObjectOptimizer.instance = null;
        host.LoadScene(1, "truck", _ =>
        {
            new SceneObject("Audio").AddComponent<AudioManager>();
            optimizer = new SceneObject("Optimizer").AddComponent<ObjectOptimizer>();
            var canvas = UiFactory.CreateCanvas("HUD");
            bar = UiFactory.CreateSlider(canvas.Transform, "Bar", Color.Black, Color.White);
            text = UiFactory.CreateText(canvas.Transform, "Text", "", 32, Color.White);
            var obj = new SceneObject("Truck");
            obj.AddComponent<ObjectToDefend>();
            truck = obj.AddComponent<TruckHealth>();
            truck.healthBar = bar;
            truck.healthText = text;
            truck.receiveDamageClip = thump;
        });
        host.StepFrame();
    }

    public void Dispose()
    {
        FlowFixture.ResetStatics();
        ObjectOptimizer.instance = null;
    }

    [Fact]
    public void It_starts_full_and_its_text_shows_the_shortest_form_of_each_number()
    {
        Assert.Equal("Car Health 100/100", text.Text);
        Assert.True(bar.MaxValue == 100 && bar.Value == 100, "the bar runs from 0 to full and starts full");
        // The truck enters itself with the optimizer when it starts.
        Assert.Contains(truck.Transform, optimizer.Objects);

        // 100 - 7.5 leaves 92.5, shown with its decimal, while whole numbers are shown without
        // one.
        truck.TakeDamage(7.5f);
        Assert.Equal("Car Health 92.5/100", text.Text);
        Assert.Equal(92.5f, bar.Value);
        Assert.Equal(0.2f, Assert.Single(host.SoundsPlayed).Volume);
    }

    /// <summary>
    /// Damage of -30 would lift the health to 130 and is held at 100, 250 would take it to -150 and
    /// is held at 0, and NaN changes nothing. It counts as dead only at 0.
    /// </summary>
    [Theory]
    [InlineData(-30f, 100f)]
    [InlineData(float.NaN, 100f)]
    [InlineData(250f, 0f)]
    public void Health_stays_within_zero_and_full(float damage, float expected)
    {
        truck.TakeDamage(damage);
        Assert.Equal(expected, truck.CurrentHealth);
        Assert.Equal(expected == 0, truck.IsDead);
    }

    [Fact]
    public void At_its_death_objectDied_runs_before_it_counts_as_dead_and_its_die_event_after_and_every_death_runs_them_again()
    {
        var order = new List<string>();
        // Assigned and not added, so this handler is the only one. It reads IsDead at the moment
        // it runs, which is how the order becomes visible.
        TruckHealth.objectDied = () => order.Add($"objectDied isDead={truck.IsDead}");
        truck.DieEvent.AddListener(() => order.Add($"dieEvent isDead={truck.IsDead}"));
        truck.TakeDamage(100);
        // A hit on a dead truck still plays its sound and runs both announcements again;
        // objectDied now finds IsDead true, because the flag was set by the first death.
        truck.TakeDamage(1);
        Assert.Equal(["objectDied isDead=False", "dieEvent isDead=True", "objectDied isDead=True", "dieEvent isDead=True"], order);
        Assert.Equal(2, host.SoundsPlayed.Count);
    }

    [Fact]
    public void One_enemy_of_five_a_second_destroys_it_with_the_twentieth_hit_nineteen_seconds_after_the_first()
    {
        var enemy = new SceneObject("Enemy", host.Runtime.Scenes.ActiveScene).AddComponent<AIAttack>();
        double died = -1;
        int hits = 0;
        // The time is taken inside the event, so it is the game time of the fatal hit itself.
        truck.DieEvent.AddListener(() => died = host.Runtime.Clock.Time);
        host.StepFrame();
        double first = host.Runtime.Clock.Time;
        // Five damage each second against 100 health takes 100 / 5 = 20 hits. The first lands at
        // once, which leaves 19 gaps of one second.
        enemy.Attack(truck, 1, 5);
        host.RunUntil(() =>
        {
            hits = host.SoundsPlayed.Count;
            return truck.IsDead;
        }, 60 * 30);
        Assert.Equal(20, hits);
        Assert.True(Math.Abs(died - first - 19) < 0.05, $"destroyed {died - first} s after the first hit");
    }

    [Fact]
    public void It_cannot_be_repaired()
    {
        truck.TakeDamage(40);
        // Heal throws before it changes anything: 100 - 40 = 60 still stands afterwards.
        Assert.Throws<NotImplementedException>(truck.Heal);
        Assert.Equal(60, truck.CurrentHealth);
    }
}
