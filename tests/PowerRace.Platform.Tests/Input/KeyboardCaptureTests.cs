/*
 * Drives an InputState directly, with no world: events are queued, BeginFrame turns them into the
 * frame's input, and the plain queries are compared with those that name an owner.
 */
namespace PowerRace.Platform.Tests.Input;

/// <summary>While something holds the keyboard, its keys and typing reach only that owner.</summary>
public class KeyboardCaptureTests
{
    [Fact]
    public void Keys_and_typing_go_only_to_the_owner_while_it_holds_the_keyboard_and_to_the_end_of_the_frame_it_lets_go()
    {
        var input = new InputState();
        var form = new object();
        var other = new object();
        input.CaptureKeyboard(form);
        input.QueueKeyDown(Key.Alpha1);
        input.QueueKeyDown(Key.Enter);
        input.QueueTypedChar('1');
        input.QueueTypedChar('a');
        input.BeginFrame();

        Assert.False(input.GetKeyDown(Key.Alpha1));
        Assert.False(input.GetKey(Key.Enter));
        Assert.True(input.GetKeyDownFor(form, Key.Alpha1));
        Assert.False(input.GetKeyDownFor(other, Key.Alpha1));
        Assert.Equal(['1', 'a'], input.TypedTextFor(form));
        Assert.Empty(input.TypedTextFor(other));

        // A release by an object that does not own the keyboard changes nothing.
        input.ReleaseKeyboard(other);
        Assert.Same(form, input.KeyboardOwner);
        input.ReleaseKeyboard(form);
        Assert.False(input.GetKeyDown(Key.Alpha1));

        // No key up was queued since the first press, yet this one counts as new.
        input.QueueKeyDown(Key.Alpha1);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Alpha1));
        Assert.Empty(input.TypedTextFor(form));
    }
}
