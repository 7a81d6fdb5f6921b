/*
 * Checks when InterfaceLook.Changed reports that the interface looks different from the last time
 * it was asked. Build puts a small screen on a fresh canvas, and a case from Changes alters one
 * thing on it through the Screen record. The tests then read the answers of successive Changed
 * calls. The order of those calls matters, because a call that answers true also takes the new
 * look as the one to compare with next.
 */
using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Render;

public class InterfaceLookTests
{
    /// <summary>
    /// Hands the cases the pieces they alter. It is public because Changes is, and a public
    /// property cannot expose a less accessible type.
    /// </summary>
    public sealed record Screen(TestWorld World, Image Face, Button Button, Text Label, Image Photo, Slider Slider, Image Badge);

    private static Screen Build()
    {
        var (w, canvas) = TestWorld.WithCanvas();
        var button = new SceneObject("OkBtn", canvas);
        var rect = button.AddComponent<UiRect>();
        rect.Size = new Vector2(200, 60);
        var face = button.AddComponent<Image>();
        face.CornerRadius = 14;
        var b = button.AddComponent<Button>();
        var labelObject = new SceneObject("Label", button);
        labelObject.AddComponent<UiRect>().Stretch();
        var label = labelObject.AddComponent<Text>();
        label.Value = "OK";
        var second = new SceneObject("OtherBtn", canvas);
        second.AddComponent<UiRect>().AnchoredPosition = new Vector2(0, 100);
        second.AddComponent<Image>();
        second.AddComponent<Button>();
        var photoObject = new SceneObject("Photo", canvas);
        photoObject.AddComponent<UiRect>().Size = new Vector2(64, 64);
        var photo = photoObject.AddComponent<Image>();
        // The repainting case uses Picture! and so needs one set here. The case that swaps
        // pictures brings another of the same 4 by 4 size, so the size cannot be what gives it
        // away.
        photo.Picture = new Picture("Face", 4, 4);
        var sliderObject = new SceneObject("Volume", canvas);
        sliderObject.AddComponent<UiRect>().Size = new Vector2(240, 26);
        var slider = sliderObject.AddComponent<Slider>();
        var badgeObject = new SceneObject("Badge", canvas);
        badgeObject.AddComponent<UiRect>().Size = new Vector2(30, 30);
        var badge = badgeObject.AddComponent<Image>();
        return new Screen(w, face, b, label, photo, slider, badge);
    }

    /// <summary>
    /// Each action runs later, inside the test, on that case's own screen. It has to leave a value
    /// other than the one Build set (corners 14 to 4, width 200 to 201), or there is no change to
    /// report and the case fails.
    /// </summary>
    public static TheoryData<string, Action<Screen>> Changes => new()
    {
        { "a colour", s => s.Face.Color = new Color(1, 0, 0) },
        { "an opacity", s => s.Face.Alpha = 0.5f },
        { "a place", s => s.Face.Rect.AnchoredPosition = new Vector2(3, 0) },
        { "a size", s => s.Face.Rect.Size = new Vector2(201, 60) },
        { "the corners", s => s.Face.CornerRadius = 4 },
        { "an outline", s => s.Face.Outline = 2 },
        { "an outline's colour", s => s.Face.OutlineColor = Color.White },
        { "a partial fill", s => { s.Face.Fill = FillMethod.Horizontal; s.Face.FillAmount = 0.4f; } },
        { "a picture painted again", s => s.Photo.Picture!.Fill(Color.White) },
        { "another picture", s => s.Photo.Picture = new Picture("Other", 4, 4) },
        { "a text's words", s => s.Label.Value = "Cancel" },
        { "a text's size", s => s.Label.FontSize = 20 },
        { "a text in bold", s => s.Label.Bold = true },
        { "a text's alignment", s => s.Label.Align = TextAlign.Left },
        { "a text's colour", s => s.Label.Color = Color.Black },
        { "the pointer over a button", s => s.Button.Hovered = true },
        { "a button pressed", s => s.Button.Pressed = true },
        { "a button that cannot be clicked", s => s.Button.Interactable = false },
        { "a slider moved", s => s.Slider.Value = 0.3f },
        { "a piece hidden", s => s.Badge.Object.SetActive(false) },
        { "a piece shown", s => new SceneObject("Extra", s.Badge.Object).AddComponent<UiRect>().Object.AddComponent<Image>() },
        { "the interface's scale", s => s.World.Engine.Ui.InterfaceScale = 1.2f },
        { "the keyboard focus", s => { s.World.Engine.Input.SetKey(Key.Tab, true); s.World.Step(); s.World.Engine.Input.SetKey(Key.Tab, false); } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_the_renderer_would_show_counts_once_and_then_the_new_look_is_kept(string what, Action<Screen> change)
    {
        var s = Build();
        var look = new InterfaceLook();
        var ui = s.World.Engine.Ui;
        Assert.True(look.Changed(ui, 1280, 720));
        // Shows that an untouched screen settles, so the next true can only come from the case's
        // change.
        Assert.False(look.Changed(ui, 1280, 720));
        change(s);
        Assert.True(look.Changed(ui, 1280, 720), what);
        Assert.False(look.Changed(ui, 1280, 720), what);
    }

    [Fact]
    public void The_same_words_written_again_a_new_window_size_and_forgetting_are_told_apart()
    {
        var s = Build();
        var look = new InterfaceLook();
        var ui = s.World.Engine.Ui;
        // The answer is dropped: this call only sets the look that the later ones are compared
        // with.
        look.Changed(ui, 1280, 720);
        // A label refreshed every frame with equal words is not a change.
        s.Label.Value = string.Concat("O", "K");
        // Concat makes a new string object at run time, equal to "OK", so a new reference alone
        // must not count as new words.
        Assert.False(look.Changed(ui, 1280, 720));
        Assert.True(look.Changed(ui, 1920, 1080));
        Assert.False(look.Changed(ui, 1920, 1080));
        look.Forget();
        // Neither the screen nor the size differs from the call before, so this true comes from
        // Forget alone.
        Assert.True(look.Changed(ui, 1920, 1080));
    }
}
