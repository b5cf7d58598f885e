/*
 * Checks how actions are tied to keys and pad buttons, and what the input state reports for them
 * frame by frame. The first tests work on InputBindings alone: swapping, refusing bad names and
 * wording the prompts. The later ones put a parsed script in as the host's input source, run one
 * frame at a time and read the flags after each frame. The last checks that bad pad lines fail
 * while the script is parsed.
 */
using RicketyRails.Engine;
using Xunit;

namespace RicketyRails.Engine.Tests;

public class InputBindingsTests
{
    [Theory]
    // action, input, then the key and pad of jump, brake, pause and back afterwards
    [InlineData("brake", "return", "space|return|escape|escape", "pad a|pad x|pad start|pad b")]   // Return's old owner takes Space
    [InlineData("jump", "pad x", "return|space|escape|escape", "pad x|pad a|pad start|pad b")]
    [InlineData("jump", "escape", "escape|space|return|return", "pad a|pad x|pad start|pad b")]     // both holders of Escape take Return
    [InlineData("pause", "p", "return|space|p|escape", "pad a|pad x|pad start|pad b")]
    [InlineData("jump", "return", "return|space|escape|escape", "pad a|pad x|pad start|pad b")]     // rebinding the same key changes nothing
    public void Binding_an_input_held_by_another_action_swaps_them(string action, string input, string keys, string pads)
    {
        // Each case starts from fresh defaults, which the last row shows: Return, Space, Escape,
        // Escape and pad a, x, start, b. An action holds a key and a pad button separately, so
        // binding one leaves the other alone: brake taking Return hands Space to jump, while the
        // pads stay as they were.
        var b = new InputBindings();
        b.Bind(action, input);
        Assert.Equal(keys, string.Join('|', InputBindings.Actions.Select(b.Key)));
        Assert.Equal(pads, string.Join('|', InputBindings.Actions.Select(b.Pad)));
    }

    [Theory]
    [InlineData("jump", "")]
    [InlineData("jump", "Return")]
    [InlineData("jump", "pad z")]
    [InlineData("jump", " space")]
    [InlineData("fly", "j")]
    public void Bad_actions_and_input_names_are_refused_by_name(string action, string input)
    {
        // Names must match exactly: a capital letter or a leading space is enough to be refused.
        var e = Assert.Throws<ArgumentException>(() => new InputBindings().Bind(action, input));
        // The message must name the argument at fault. The quotes make even an empty input
        // visible, as ''.
        Assert.Contains(action == "fly" ? "fly" : $"'{input}'", e.Message);
    }

    [Theory]
    [InlineData("return", "Return")]
    [InlineData("left shift", "Left Shift")]
    [InlineData("j", "J")]
    [InlineData("pad a", "A button")]
    [InlineData("pad start", "Start")]
    [InlineData("pad up", "Pad up")]
    public void Prompts_name_inputs_readably(string input, string shown) => Assert.Equal(shown, InputBindings.DisplayName(input));

    [Fact]
    public void Scripted_pad_buttons_drive_actions_and_the_triggers_jump_and_brake_until_rebound()
    {
        using var h = new TestHost();
        var input = h.Host.Input;
        // One event per frame, so each entry of seen belongs to one line of the script. Frames 4
        // to 6 use the triggers, which no action has as its bound button by default.
        input.Source = ScriptedInputSource.Parse("1 padplug\n2 pad a\n3 padup a\n4 pad rt\n5 padup rt\n6 padpress lt\n");
        var seen = new List<string>();
        for (int f = 1; f <= 6; f++)
        {
            h.Frames(1);
            seen.Add($"{input.GetActionDown("jump")},{input.GetActionUp("jump")},{input.GetActionDown("brake")}");
        }
        Assert.True(input.PadConnected);
        Assert.Equal(new[] { "False,False,False", "True,False,False", "False,True,False", "True,False,False", "False,True,False", "False,False,True" }, seen);

        // Given another job, the right trigger no longer jumps.
        input.Bindings.Bind("pause", "pad rt");
        // The event of this script's frame 1 must arrive in the very next frame, though the host
        // has already run six.
        input.Source = ScriptedInputSource.Parse("1 pad rt\n");
        h.Frames(1);
        Assert.False(input.GetActionDown("jump"));
        Assert.True(input.GetActionDown("pause"));
    }

    [Fact]
    public void Focus_loss_and_pad_changes_show_for_one_frame_and_a_pad_present_at_start_is_no_change()
    {
        using var h = new TestHost();
        var input = h.Host.Input;
        input.Source = ScriptedInputSource.Parse("1 padplug\n3 blur\n5 focus\n6 padunplug\n");
        var seen = new List<(bool lost, bool changed)>();
        for (int f = 1; f <= 7; f++)
        {
            h.Frames(1);
            seen.Add((input.FocusLost, input.PadChanged));
        }
        // Losing focus is flagged in frame 3 alone, and getting it back in frame 5 raises neither
        // flag. The pad plugged in on frame 1 counts as present from the start, so only the
        // unplugging in frame 6 is a change.
        Assert.Equal(new[] { (false, false), (false, false), (true, false), (false, false), (false, false), (false, true), (false, false) }, seen);
    }

    [Theory]
    [InlineData("5 pad z", "line 1: 'z' is not a pad button")]
    [InlineData("5 pad", "line 1: 'pad' needs a pad button")]
    [InlineData("5 blur now", "line 1: 'blur' takes no arguments")]
    public void Bad_pad_lines_are_named(string script, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInputSource.Parse(script));
        Assert.Contains(message, e.Message);
    }
}
