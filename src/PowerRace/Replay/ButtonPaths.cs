using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Desktop.Replay;

/// <summary>
/// How a recording names a button: its place among the world's buttons (objects in creation order), which a
/// replay of the same world finds again, and its path of object names, which a person reading the file
/// understands and the replay checks.
/// </summary>
internal static class ButtonPaths
{
    public static int IndexOf(World world, Button button)
    {
        var index = 0;
        foreach (var go in world.Objects)
        {
            if (go.GetComponent<Button>() is { } b)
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
        var i = 0;
        foreach (var go in world.Objects)
        {
            if (go.GetComponent<Button>() is { } b && i++ == index)
            {
                return b;
            }
        }

        return null;
    }

    public static string PathOf(Button button)
    {
        var names = new List<string>();
        for (var t = button.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
