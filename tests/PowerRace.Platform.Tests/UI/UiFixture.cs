using System.Numerics;
using PowerRace.Platform.Tests.Support;
using PowerRace.Platform.UI;

namespace PowerRace.Platform.Tests.UI;

/// <summary>A world with the UI system and one canvas, and helpers to lay out images and buttons on it.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(Vector2? screen = null)
    {
        T = new TestWorld();
        Ui = UiSystem.Install(T.World);
        Ui.ScreenSize = screen ?? new Vector2(1280, 720);
        T.Host.ScreenSize = Ui.ScreenSize;
        Canvas = NewCanvas("canvas");
    }

    public TestWorld T { get; }

    public UiSystem Ui { get; }

    public Canvas Canvas { get; }

    public void Dispose() => T.Dispose();

    public Canvas NewCanvas(string name) => T.Create(name).AddComponent<Canvas>();

    public Image Image(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = T.Create(name, parent);
        go.AddComponent<UiRect>().Place(anchor, position, size, pivot);
        return go.AddComponent<Image>();
    }

    public Button Button(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, List<string> journal)
    {
        var image = Image(name, parent, anchor, position, size);
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => journal.Add(name));
        return button;
    }

    /// <summary>Taps at a screen point and runs the frame that sees it.</summary>
    public void Tap(float x, float y)
    {
        T.Host.Tap(new Vector2(x, y));
        T.Host.RunFrame();
    }
}
