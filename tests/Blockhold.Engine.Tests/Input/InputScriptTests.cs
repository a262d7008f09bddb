/*
 * Checks the text format for scripted input in both directions. Written scripts are parsed and
 * played into a headless host frame by frame, and bad lines must be refused with their line
 * number. In the other direction, small input sources feed a host while a recording listens; its
 * text is parsed again and compared with the frames and events that went in. The shorter recording
 * is also replayed into a second host, whose input state must match the first one's on each frame.
 */
using Blockhold.Engine.Input;
using Blockhold.Engine.Platform;

namespace Blockhold.Engine.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void A_script_drives_keys_buttons_pointer_and_wheel_in_loop_time()
    {
        // With a step of 0.1 s, frame n ends at n x 0.1, so the times in the script name the frame
        // in which an event is seen.
        var host = new HeadlessHost(step: 0.1f);
        host.LoadScene(0, "Test", _ => { });
        host.UseInputScript("""
            # walk forward, look right, click
            0.1 down W
            0.3 up W
            0.3 move 20 -10
            0.5 down MouseLeft
            0.5 up MouseLeft   # pressed and released inside one frame
            0.6 wheel 2
            0.7 down 1
            """);
        var input = host.Runtime.Input;
        host.StepFrame(); // 0.1
        Assert.True(input.GetKeyDown(Key.W) && input.GetKey(Key.W));
        Assert.Equal(1, input.GetAxis("Vertical"));
        host.StepFrame(); // 0.2
        Assert.False(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.W));
        host.StepFrame(); // 0.3
        Assert.True(input.GetKeyUp(Key.W));
        // The axes scale pointer moves by 0.1 and turn Y round: a move of 20 -10 reads as 2 and
        // +1.
        Assert.Equal(2f, input.GetAxis("Mouse X"), 3);
        Assert.Equal(1f, input.GetAxis("Mouse Y"), 3);
        host.StepFrames(2); // 0.5
        Assert.True(input.GetPointerButtonDown(0), "a press and release in one frame is still seen as a press");
        Assert.False(input.GetPointerButton(0));
        host.StepFrame(); // 0.6
        Assert.Equal(0.2f, input.GetAxis("Mouse ScrollWheel"), 3);
        host.StepFrame(); // 0.7
        // A plain digit in a script names the key of the digit row.
        Assert.True(input.GetKeyDown(Key.Digit1));
    }

    [Theory]
    [InlineData("x down W", 1, "time")]
    [InlineData("0.5 jump W", 1, "action")]
    [InlineData("\n\n1 down Nope", 3, "key")]
    [InlineData("1 move 3", 1, "DX")]
    [InlineData("-1 down W", 1, "time")]
    [InlineData("1 wheel lots", 1, "number")]
    [InlineData("1", 1, "action")]
    [InlineData("1 at 5", 1, "X and Y")]
    [InlineData("0.1 step 0.1", 1, "real time")]
    [InlineData("0.1 step -0.1 3", 1, "frame step")]
    [InlineData("0.1 size 1280", 1, "width")]
    public void A_bad_line_is_refused_with_its_line_number(string text, int line, string mentions)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, e.LineNumber);
        Assert.Contains(mentions, e.Message);
    }

    // odd steps and places that only round-trip when written to the last digit
    private sealed class Fidget : IInputSource
    {
        public void Poll(InputState input, double loopTime)
        {
            // Turns loop time back into a frame number counted from 1; rounding absorbs the small
            // error of adding up thirds.
            int frame = (int)Math.Round(loopTime / (1 / 3f));
            if (frame == 1) input.KeyEvent(Key.W, true);
            if (frame == 2) { input.KeyEvent(Key.W, false); input.KeyEvent(Key.F12, true); input.MovePointer(new System.Numerics.Vector2(0.1f, -1 / 7f)); }
            if (frame == 3) { input.SetPointerPosition(new System.Numerics.Vector2(640.25f, 1 / 3f)); input.AddWheel(-1); input.KeyEvent(Key.MouseLeft, true); input.KeyEvent(Key.MouseLeft, false); }
            // A # starts a comment in a script, so typed text that holds one shows whether the
            // recording escapes it.
            if (frame == 4) input.TypeText("My # 100% world");
        }
    }

    [Fact]
    public void A_recording_reads_back_as_the_same_frames_and_events_and_leaves_out_ignored_keys()
    {
        var host = new HeadlessHost(step: 1 / 3f);
        host.LoadScene(0, "Test", _ => { });
        var recording = new InputRecording(host.Runtime.Input);
        recording.Ignore(Key.F12);
        host.Runtime.Input.AddSource(new Fidget());
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // The frame is announced before the host steps, so the events polled in that step
            // belong to it. The height changes at the third frame, which must give two sizes, not
            // four.
            recording.NextFrame(1 / 3f, 100 + i / 7.0, new System.Numerics.Vector2(1280, i < 2 ? 720 : 700));
            host.StepFrame();
            seen.Add(State(host.Runtime.Input));
        }

        // Only a comment of the form "name: value" can be looked up as a note; the second has no
        // colon and must do no harm.
        var script = InputScript.Parse(recording.ToScript(["seed: -5", "a comment, not a note"], ["figures at the end: x 1"]));

        Assert.Equal(4, script.Steps.Count);
        for (int i = 0; i < 4; i++)
        {
            // The clock now stands at the last of four frames, so step i lies 3 - i steps earlier:
            // step 0 is three thirds, or 1 s, before it.
            Assert.Equal(host.Runtime.Clock.UnscaledTime - (3 - i) * (double)(1 / 3f), script.Steps[i].Time, 12);
            Assert.Equal(1 / 3f, script.Steps[i].Step);
            Assert.Equal(100 + i / 7.0, script.Steps[i].RealTime);
        }
        Assert.Equal([720f, 700f], script.Sizes.Select(s => s.Height));
        Assert.Equal("-5", script.Note("seed"));
        Assert.Equal("x 1", script.Note("figures at the end"));
        // The source did press F12 in frame 2, so its absence here is the work of Ignore.
        Assert.DoesNotContain(script.Events, e => e.Key == Key.F12);

        // played into a fresh input state over the same frames, the game sees what it saw
        var again = new HeadlessHost(step: 1 / 3f);
        again.LoadScene(0, "Test", _ => { });
        again.Runtime.Input.AddSource(script);
        var replayed = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            again.StepFrame();
            replayed.Add(State(again.Runtime.Input));
        }
        Assert.Equal(seen, replayed);
    }

    // one pointer move a frame, so both the frames and the events run over several of the recording's pages
    private sealed class Drift : IInputSource
    {
        /// <summary>
        /// X is the loop time and grows with each frame, so a page read out of order would show as
        /// a fall in X.
        /// </summary>
        public void Poll(InputState input, double loopTime) => input.MovePointer(new System.Numerics.Vector2((float)loopTime, 1));
    }

    [Fact]
    public void A_long_recording_reads_back_whole_and_in_order()
    {
        const int frames = 9000;
        var host = new HeadlessHost(step: 0.01f);
        host.LoadScene(0, "Test", _ => { });
        var recording = new InputRecording(host.Runtime.Input);
        host.Runtime.Input.AddSource(new Drift());
        for (int i = 0; i < frames; i++)
        {
            recording.NextFrame(0.01f, i, new System.Numerics.Vector2(1280, 720));
            host.StepFrame();
        }

        var script = InputScript.Parse(recording.ToScript([], []));

        Assert.Equal(frames, recording.Frames);
        Assert.Equal(Enumerable.Range(0, frames).Select(i => (double)i), script.Steps.Select(s => s.RealTime));
        var moves = script.Events.Where(e => e.Kind == InputEventKind.Move).ToList();
        Assert.Equal(frames, moves.Count);
        // There is one move for each frame, and it must carry exactly the time of that frame's
        // step.
        Assert.Equal(script.Steps.Select(s => s.Time), moves.Select(e => e.Time));
        Assert.Equal(moves.Select(e => e.Amount.X).Order(), moves.Select(e => e.Amount.X));
    }

    /// <summary>
    /// The R format writes floats so that they read back exactly, which makes comparing these
    /// strings an exact comparison. F12 is not part of the text, because the recording leaves it
    /// out and a replay could not match it.
    /// </summary>
    private static string State(InputState input) =>
        $"W {input.GetKey(Key.W)}/{input.GetKeyDown(Key.W)}/{input.GetKeyUp(Key.W)} click {input.GetPointerButtonDown(0)} " +
        $"move {input.PointerDelta.X:R},{input.PointerDelta.Y:R} at {input.PointerPosition.X:R},{input.PointerPosition.Y:R} wheel {input.WheelDelta:R} typed '{input.TypedText}'";
}
