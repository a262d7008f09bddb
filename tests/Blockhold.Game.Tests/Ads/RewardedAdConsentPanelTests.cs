using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Ads;
using Blockhold.Game.Inventories;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.Ads;

public class RewardedAdConsentPanelTests
{
    /// <summary>A display that counts its redraws.</summary>
    private sealed class CountingDisplay : InventoryDisplay
    {
        public int Redraws;

        /// <summary>
        /// Replaces the display's own work with a count, so a test can tell a grant attempt that
        /// reached the display from one that never did.
        /// </summary>
        public override void SetListeners() => Redraws++;
    }

    private readonly HeadlessHost host = new();
    private readonly StandInAdNetwork network;
    private readonly RewardedAdConsentPanel panel;
    private readonly InventoryItem cube = new("cube") { TypeOfItem = ItemType.Block };
    private readonly InventoryItem weapon = new("weapon");
    private readonly Blockhold.Game.Inventories.Inventory inventory = new("Bar", 9);
    private readonly CountingDisplay destination;
    private readonly List<string> panelCalls = new();

    public RewardedAdConsentPanelTests()
    {
        host.LoadScene(0, "rewards", _ => { });
        network = host.Runtime.Service<PrimaryAdNetwork>().StandIn!;
        // The static instance outlives a host, so it is cleared before this scene adds its own
        // UIManager.
        UIManager.instance = null;
        new SceneObject("UIManager").AddComponent<UIManager>();
        var consent = new SceneObject("ConsentPanel").AddComponent<UIElement>();
        consent.elementName = RewardedAdConsentPanel.PanelName;
        consent.OnShow.AddListener(() => panelCalls.Add("show"));
        consent.OnHide.AddListener(() => panelCalls.Add("hide"));
        panel = new SceneObject("RewardedAdConsent").AddComponent<RewardedAdConsentPanel>();
        destination = new SceneObject("ItemBar").AddComponent<CountingDisplay>();
        destination.InventoryAsset = inventory;
        panel.cubeToAdd = cube;
        panel.weaponToAdd = weapon;
        panel.consentText = UiFactory.CreateText(UiFactory.CreateCanvas().Transform, "Question", "", 30, Color.White);
        panel.rewardDestination = destination;
    }

    /// <summary>
    /// Turns one word of a theory row into an action. An unknown word throws, so a misspelled row
    /// fails instead of passing with a step left out.
    /// </summary>
    private void Run(string step)
    {
        switch (step)
        {
            case "cube": panel.RewardedCube(); break;
            case "weapon": panel.RewardedWeapon(); break;
            case "yes": panel.ConsentYesClicked(); break;
            // The extra 0.1 seconds carries the run past the end of the video.
            case "watch": host.RunFor(network.RewardedSeconds + 0.1); break;
            case "skip": network.Skip(); host.StepFrame(); break;
            case "not ready": network.SetReady(StandInAdNetwork.RewardedPlacement, false); break;
            // With no room the item is refused, yet the finished video still redraws the display
            // once.
            case "full": inventory.MaxItems = 0; break;
            default: throw new ArgumentException(step);
        }
    }

    /// <summary>
    /// The offer is read when the video ends, not at consent: "cube yes weapon watch" grants the
    /// weapon. A skipped video or a placement that is not ready grants nothing and causes no
    /// redraw.
    /// </summary>
    [Theory]
    [InlineData("weapon yes watch", "weapon", 1)]
    [InlineData("cube yes watch", "cube", 1)]
    [InlineData("cube weapon yes watch", "weapon", 1)]
    [InlineData("cube yes weapon watch", "weapon", 1)]
    [InlineData("weapon yes skip", "", 0)]
    [InlineData("not ready cube yes watch", "", 0)]
    [InlineData("full cube yes watch", "", 1)]
    public void The_item_granted_is_the_offer_current_when_the_video_was_watched_to_the_end(string steps, string granted, int redraws)
    {
        // "not ready" contains the space that separates steps, so it travels through the split as
        // "not_ready" and is turned back for Run.
        foreach (var step in steps.Replace("not ready", "not_ready").Split(' ')) Run(step.Replace('_', ' '));

        Assert.Equal(granted == "" ? [] : [granted], inventory.AllItems().Select(i => i.Name));
        Assert.True(redraws == destination.Redraws, $"{steps}: the display is redrawn {redraws} times after a finished video");
    }

    [Fact]
    public void A_second_offer_keeps_the_panel_up_and_asks_for_the_latest_and_consent_hides_it_before_the_video()
    {
        panel.RewardedCube();
        Assert.Equal("Get One Extra Cube By Watching A Short Video?", panel.consentText!.Text);

        panel.RewardedWeapon();
        Assert.Equal("Get One Extra Weapon By Watching A Short Video?", panel.consentText.Text);

        panel.ConsentYesClicked();
        // Two offers give one "show", because the panel was already up when the second came.
        Assert.Equal(["show", "hide"], panelCalls);
        Assert.True(network.Showing is { IsRewarded: true }, "consent shows the rewarded video");
    }

    [Fact]
    public void A_video_that_ends_after_the_panel_was_removed_grants_nothing()
    {
        panel.RewardedCube();
        panel.ConsentYesClicked();
        // Removed between consent and the end of the video, so the result arrives for a panel that
        // is gone.
        host.Runtime.RemoveNow(panel.SceneObject);

        host.RunFor(network.RewardedSeconds + 0.1);

        Assert.Empty(inventory.AllItems());
    }
}
