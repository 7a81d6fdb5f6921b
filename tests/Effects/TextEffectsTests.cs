/*
 * Checks two interface effects frame by frame: TypewriterEffect, which types out a label with a
 * sound, and UISlideIn, which brings a panel in from a screen edge. TypedLabel and Panel build a
 * world around one effect and return the pieces a test reads. The tests then move time on with
 * Step, at 1/60 s a frame, or with Host.Advance, and compare text, sound or position. The world is
 * made before the scene objects, which join the running engine.
 */
using System.Numerics;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Effects;

public class TextEffectsTests
{
    private const string Twenty = "Open the barrier now";

    /// <summary>
    /// The effect is added last: on an active object AddComponent raises the created event at once,
    /// and the text and sound are in place by then.
    /// </summary>
    private static (TestWorld w, Text label, AudioSource sound) TypedLabel(string text)
    {
        // Class-wide state outlives a world, so a sound switch turned off by one test could
        // otherwise silence the next.
        ProcessState.Reset();
        var w = new TestWorld();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Label", canvas);
        o.AddComponent<UiRect>();
        var label = o.AddComponent<Text>();
        label.Value = text;
        var sound = o.AddComponent<AudioSource>();
        sound.Clip = Synth.Silence(0.2f);
        // Without looping, the 0.2 s clip begun at 0.75 s would be over by 0.95 s and not be heard
        // at 1 s.
        sound.Loop = true;
        o.AddComponent<TypewriterEffect>();
        return (w, label, sound);
    }

    /// <summary>
    /// Twenty characters in a second make one per 0.05 s, or 3 frames. The start frame types
    /// nothing; after it 3 frames give 1 character, 57 give 19 and 60 give 20.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Twenty_characters_appear_over_one_second_of_real_time_whatever_the_time_scale(float timeScale)
    {
        Assert.Equal(20, Twenty.Length);
        var (w, label, sound) = TypedLabel(Twenty);
        w.Engine.Time.TimeScale = timeScale;
        w.Step();                       // starts: the label is cleared
        Assert.Equal("", label.Value);
        w.Step(3);
        Assert.Equal("O", label.Value);
        w.Step(54);                     // 0.95 s
        Assert.Equal(Twenty[..19], label.Value);
        w.Step(3);                      // 1 s
        Assert.Equal(Twenty, label.Value);
        Assert.True(sound.IsPlaying);   // started 0.75 s in, still typing
        w.Step(3);                      // one interval after the last character
        Assert.False(sound.IsPlaying);
        Assert.Equal(1, sound.PlayCount);
        Assert.Equal(Twenty, label.Value);
    }

    /// <summary>
    /// A sound waiting out its start delay already counts as playing. It is stopped after 3 frames,
    /// before the delay ends, so its play count stays 0.
    /// </summary>
    [Fact]
    public void An_empty_label_stays_empty_and_its_sound_is_called_off_after_one_interval()
    {
        var (w, label, sound) = TypedLabel("");
        w.Step();
        Assert.True(sound.IsPlaying);   // waiting out its delay
        w.Step(3);
        Assert.False(sound.IsPlaying);
        w.Host.Advance(1f);
        Assert.Equal(0, sound.PlayCount);
        Assert.Equal("", label.Value);
    }

    [Fact]
    public void With_the_sound_switch_off_the_text_types_in_silence()
    {
        var (w, label, sound) = TypedLabel(Twenty);
        GameManager.Instance.isSound = false;
        w.Host.Advance(1.2f);
        Assert.Equal(Twenty, label.Value);
        Assert.Equal(0, sound.PlayCount);
    }

    [Fact]
    public void Hiding_the_label_stops_typing_for_good()
    {
        var (w, label, _) = TypedLabel(Twenty);
        // One frame to start, then 5 intervals of 3 frames; the fifth character is the space after
        // "Open".
        w.Step(1 + 3 * 5);
        Assert.Equal(Twenty[..5], label.Value);
        label.Object.SetActive(false);
        w.Step(30);
        label.Object.SetActive(true);
        w.Host.Advance(2f);
        Assert.Equal(Twenty[..5], label.Value);
    }

    /// <summary>
    /// The object stays inactive while it is put together, so the slide's created and enabled
    /// events wait for the last SetActive, when place, direction and smoothing are set.
    /// </summary>
    private static (TestWorld w, UISlideIn slide, UiRect rect) Panel(UISlideIn.SlideType from, float smooth)
    {
        var w = new TestWorld();
        w.Engine.Device.ScreenWidth = 1080;
        w.Engine.Device.ScreenHeight = 1920;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Panel", canvas);
        o.SetActive(false);
        var rect = o.AddComponent<UiRect>();
        rect.AnchoredPosition = new Vector2(30, 40);
        var slide = o.AddComponent<UISlideIn>();
        slide.slideType = from;
        slide.smooth = smooth;
        o.SetActive(true);
        return (w, slide, rect);
    }

    /// <summary>
    /// The offset is a full screen width or height: from the right, a panel resting at (30, 40)
    /// starts at (1110, 40). The slide's own anchoredPosition holds the resting place meanwhile.
    /// </summary>
    [Theory]
    [InlineData(UISlideIn.SlideType.FromRight, 1080, 0)]
    [InlineData(UISlideIn.SlideType.FromLeft, -1080, 0)]
    [InlineData(UISlideIn.SlideType.FromBottom, 0, 1920)]  // interface y grows downwards
    [InlineData(UISlideIn.SlideType.FromTop, 0, -1920)]
    public void A_shown_panel_starts_one_screen_beyond_its_edge_and_smoothing_0_keeps_it_there(
        UISlideIn.SlideType from, float dx, float dy)
    {
        var (w, slide, rect) = Panel(from, 0f);
        var start = new Vector2(30 + dx, 40 + dy);
        Assert.Equal(start, rect.AnchoredPosition);
        w.Step(10);
        Assert.Equal(start, rect.AnchoredPosition);
        Assert.Equal(new Vector2(30, 40), slide.anchoredPosition);
    }

    [Theory]
    [InlineData(UISlideIn.SlideType.FromRight)]
    [InlineData(UISlideIn.SlideType.FromBottom)]
    public void Smoothing_1_puts_the_panel_in_place_in_one_frame(UISlideIn.SlideType from)
    {
        var (w, _, rect) = Panel(from, 1f);
        w.Step();
        Assert.Equal(new Vector2(30, 40), rect.AnchoredPosition);
    }

    /// <summary>
    /// The distance left halves per frame: 1080, 540, 270, 135. Reshowing adds a screen width to
    /// the current place, giving 1245, but the goal stays 30.
    /// </summary>
    [Fact]
    public void The_panel_covers_the_same_fraction_of_the_way_every_frame_and_reshowing_starts_from_where_it_is()
    {
        var (w, slide, rect) = Panel(UISlideIn.SlideType.FromRight, 0.5f);  // smoothstep(0.5) = 0.5
        float[] expected = { 30 + 540, 30 + 270, 30 + 135 };
        foreach (var x in expected)
        {
            w.Step();
            Assert.Equal(x, rect.AnchoredPosition.X, 3);
            Assert.Equal(40, rect.AnchoredPosition.Y);
        }
        slide.Object.SetActive(false);
        slide.Object.SetActive(true);
        Assert.Equal(30 + 135 + 1080, rect.AnchoredPosition.X, 3);
        w.Step(60);
        Assert.Equal(30, rect.AnchoredPosition.X, 2);
    }
}
