using System.Collections;
using Blockhold.Engine.Core;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Timing;
using Blockhold.Engine.Ui;
using Blockhold.Game.Session;

namespace Blockhold.Game.GameFlow;

/// <summary>
/// The game scene's clock. Counts game hours of <see cref="hourDuration"/> seconds from hour 10; the day
/// runs from hour 10 to 21 and the night from 22 round to 9. Each change between day and night is stored in
/// the shared <see cref="TimeOfDayData"/> first and announced through <see cref="TimeOfDayChanged"/> after,
/// and switches the sky, the ambient light and the fog at once. The HUD shows the time left until the next change.
/// Everything runs on game time, so loading and pause hold the clock.
/// </summary>
public sealed class TimeOfDayManager : Component
{
    /// <summary>A clear day: a pale horizon over the blue above, and near-white light on the blocks.</summary>
    public static readonly Color DefaultDaySkyColor = new(0.84f, 0.91f, 1f);

    /// <summary>A moonlit night: deep blue, dark enough to feel, light enough to see an enemy coming over the soil.</summary>
    public static readonly Color DefaultNightSkyColor = new(0.3f, 0.36f, 0.56f);

    public Material? skyboxMaterial;
    public float hourDuration = 10;
    public Color daySkyColor = DefaultDaySkyColor;
    public Color nightSkyColor = DefaultNightSkyColor;
    public TimeOfDayData? timeData;
    public UiText? timeUntilChangeText;
    public EventList timeOfDayChanged = new();
    public Color skyColor = new(0, 0, 0, 0);
    public int currentTime = 10;
    public int dayStart = 9;
    public int dayEnd = 21;
    public float timer;
    public float previousTime;
    public float remainingTimeInSeconds;

    private static readonly WaitSeconds OneSecond = new(1f);

    private WaitSeconds? hourWait;

    /// <summary>Fired on each change between day and night; the shared day time already holds the new value.</summary>
    public EventList TimeOfDayChanged => timeOfDayChanged;

    protected override void OnFirstFrame()
    {
        timeData ??= Runtime.Assets.Get<TimeOfDayData>();
        if (skyboxMaterial is null)
        {
            // the scene's own sky, or a new one when it has none
            var settings = SceneObject.Scene.RenderSettings;
            settings.SkyMaterial ??= new Material("Sky");
            skyboxMaterial = settings.SkyMaterial;
        }
        StartRoutine(HoursProcessing());
        SetDayTime();
        ModifySkyColor();
        SetSkyColor();
        StartRoutine(UpdateTimerText());
    }

    protected override void OnFrameStep() => CalculateRemainingTime();

    private IEnumerator HoursProcessing()
    {
        while (true)
        {
            // read anew for every hour, so a change takes effect from the next one
            if (hourWait is null || hourWait.Seconds != hourDuration) hourWait = new WaitSeconds(hourDuration);
            yield return hourWait;
            currentTime++;
            SetDayTime();
            ModifySkyColor();
            SetSkyColor();
            if (currentTime >= 24) currentTime = 0;
        }
    }

    private void SetDayTime()
    {
        if (timeData is null) return;
        var before = timeData.Value;
        if (dayStart < currentTime && currentTime < dayEnd) timeData.Value = DayTime.Day;
        else if (currentTime > dayEnd || currentTime < dayStart) timeData.Value = DayTime.Night;
        if (timeData.Value != before) timeOfDayChanged.Invoke();
    }

    private void ModifySkyColor()
    {
        if (timeData is null) return;
        skyColor = timeData.Value == DayTime.Night ? nightSkyColor : daySkyColor;
        var settings = SceneObject.Scene.RenderSettings;
        settings.AmbientColor = skyColor;
        // far blocks fade into the fog, and the fog must fade into the sky, or the night's horizon glows like day
        settings.FogColor = skyColor;
    }

    private void SetSkyColor() => skyboxMaterial?.SetColor("_SkyTint", skyColor);

    private void CalculateRemainingTime()
    {
        int hoursLeft;
        if (timeData?.Value == DayTime.Night)
        {
            hoursLeft = currentTime > dayEnd && currentTime <= 24 ? 24 - currentTime + dayStart : dayStart - currentTime;
        }
        else
        {
            hoursLeft = dayEnd - currentTime;
        }
        if (previousTime != currentTime)
        {
            timer = 0;
            previousTime = currentTime;
        }
        timer += Time.DeltaTime;
        remainingTimeInSeconds = MathF.Max(0, hourDuration + hoursLeft * hourDuration - timer);
    }

    private IEnumerator UpdateTimerText()
    {
        while (true)
        {
            if (timeUntilChangeText is not null) timeUntilChangeText.Text = CountdownText();
            yield return OneSecond;
        }
    }

    /// <summary>"Time Until Night 1:59": the coming day time and the minutes and seconds left, cut to whole seconds.</summary>
    internal string CountdownText()
    {
        // no upper bound on the countdown, but an hour set absurdly long must not wrap the number round
        int total = (int)MathF.Min(remainingTimeInSeconds, 1e9f);
        return $"Time Until {TimeOfDayString(true)} {total / 60}:{total % 60:00}";
    }

    private string TimeOfDayString(bool inverse)
    {
        bool night = timeData?.Value == DayTime.Night;
        return night != inverse ? "Night" : "Day";
    }
}
