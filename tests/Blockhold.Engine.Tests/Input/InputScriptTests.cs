using Blockhold.Engine.Input;
using Blockhold.Engine.Platform;

namespace Blockhold.Engine.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void A_script_drives_keys_buttons_pointer_and_wheel_in_loop_time()
    {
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
        Assert.Equal(2f, input.GetAxis("Mouse X"), 3);
        Assert.Equal(1f, input.GetAxis("Mouse Y"), 3);
        host.StepFrames(2); // 0.5
        Assert.True(input.GetPointerButtonDown(0), "a press and release in one frame is still seen as a press");
        Assert.False(input.GetPointerButton(0));
        host.StepFrame(); // 0.6
        Assert.Equal(0.2f, input.GetAxis("Mouse ScrollWheel"), 3);
        host.StepFrame(); // 0.7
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
    public void A_bad_line_is_refused_with_its_line_number(string text, int line, string mentions)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, e.LineNumber);
        Assert.Contains(mentions, e.Message);
    }
}
