using System.Collections;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Timing;
using Blockhold.Game.UI;

namespace Blockhold.Game.Ads;

/// <summary>
/// Shows the rate prompt once the application has run longer than <see cref="timeToShow"/> seconds of real
/// time, and again every 10 seconds of game time after it was closed, until the player has answered for good.
/// </summary>
public sealed class RatePanelHandler : Component
{
    private static readonly WaitSeconds TenSeconds = new(10f);

    public RatePanel? ratePanel;
    public float timeToShow = 750;

    protected override void OnFirstFrame()
    {
        if (!DataManager.Instance.Rated) StartRoutine(CheckTime());
    }

    private IEnumerator CheckTime()
    {
        while (true)
        {
            if (Time.RealTime > timeToShow)
            {
                if (DataManager.Instance.Rated)
                {
                    StopAllRoutines();
                    yield break;
                }
                ratePanel?.ShowPanel();
            }
            yield return TenSeconds;
        }
    }
}
