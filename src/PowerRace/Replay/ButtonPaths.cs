using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Desktop.Replay;

/// <summary>
/// How a recording names a button: its place among the world's buttons (objects in creation order), which a
/// replay of the same world finds again, and its path of object names, which a person reading the file
/// understands and the replay checks. A recorder finds and spells them in racing frames, so nothing here allocates
/// but <see cref="PathOf"/>.
/// </summary>
internal static class ButtonPaths
{
    public static int IndexOf(World world, Button button)
    {
        var objects = world.Objects;
        var index = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<Button>() is { } b)
            {
                if (ReferenceEquals(b, button))
                {
                    return index;
                }

                index++;
            }
        }

        return -1;
    }

    public static Button? At(World world, int index)
    {
        var objects = world.Objects;
        var found = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<Button>() is { } b && found++ == index)
            {
                return b;
            }
        }

        return null;
    }

    public static string PathOf(Button button) => string.Create(PathLength(button), button, static (span, b) => CopyPath(b, span));

    /// <summary>The length of the button's path ("Canvas/Panel/Button").</summary>
    public static int PathLength(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var length = -1;
        for (var t = button.Transform; t is not null; t = t.Parent)
        {
            length += t.GameObject.Name.Length + 1;
        }

        return length;
    }

    /// <summary>Spells the button's path into <paramref name="into"/>, which holds <see cref="PathLength"/> characters or more; returns that length.</summary>
    public static int CopyPath(Button button, Span<char> into)
    {
        var length = PathLength(button);
        var end = length;
        for (var t = button.Transform; t is not null; t = t.Parent)
        {
            var name = t.GameObject.Name;
            end -= name.Length;
            name.AsSpan().CopyTo(into[end..]);
            if (end > 0)
            {
                into[--end] = '/';
            }
        }

        return length;
    }
}
