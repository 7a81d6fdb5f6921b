/*
 * Runs levels in their moods (time of day and weather) and checks that the sky, fog, light, lamps
 * and opening text agree. Two tests compose the expected opening from a level's objective plus
 * Moods.Line and compare it with what the running game holds; one checks the composed text alone
 * for a telling word from MoodWord. The ground light test applies a mood to a bare object instead
 * of starting a level. Checkpoint levels come from CheckpointLevels.Plans, while levels 0, 1 and 8
 * take their mood from their own classes.
 */
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Levels;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Content;

public class MoodTests
{
    [Fact]
    public void Checkpoint_levels_are_played_at_different_times_and_weathers_and_say_so_in_their_opening()
    {
        var seen = new List<(Moods.Kind, Checkpoint.Platform.Ui.Color Sky, float Ambient, float Fog)>();
        foreach (var plan in CheckpointLevels.Plans)
        {
            // A new fixture for each plan keeps the rendering values of one level from carrying
            // over into the next reading.
            var g = new GameFixture();
            g.StartLevel(plan.Level);
            var r = g.Engine.Rendering;
            var kind = CheckpointLevels.MoodOf(plan.Level);
            seen.Add((kind, r.Sky!.TopColor, r.AmbientIntensity, r.FogDensity));
            // The manager is reached through a static field, so it is read straight after
            // StartLevel, before the next pass starts another level.
            var opening = Level_3_Manager.instance!.StartObjective_Txt;
            Assert.EndsWith(Moods.Line(kind), opening);
            Assert.Equal(plan.Objective + Moods.Line(kind), opening);
        }
        Assert.True(seen.Select(s => s.Item1).Distinct().Count() >= 5);
        // Levels of one mood look alike; levels of different moods differ in sky and fog.
        foreach (var a in seen)
            foreach (var b in seen)
                if (a.Item1 != b.Item1) Assert.True(a.Sky != b.Sky || a.Fog != b.Fog, $"{a.Item1} and {b.Item1} look the same");
        // First throws when no plan has the mood, so the plans must keep at least one Night and
        // one ClearMorning level.
        var night = seen.First(s => s.Item1 == Moods.Kind.Night);
        var morning = seen.First(s => s.Item1 == Moods.Kind.ClearMorning);
        // The night sky must have under 30% of the morning's blue: with a morning value of 0.9,
        // night has to stay below 0.27.
        Assert.True(night.Sky.B < morning.Sky.B * 0.3f && night.Ambient < morning.Ambient);
    }

    /// <summary>A word the opening of a level in each mood must carry, so the player is told the time of day and weather.</summary>
    private static string MoodWord(Moods.Kind kind) => kind switch
    {
        Moods.Kind.ClearMorning => "morning",
        Moods.Kind.OvercastNoon => "overcast",
        Moods.Kind.Dusk => "dusk",
        Moods.Kind.Night => "night",
        Moods.Kind.Rain => "rain",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Fact]
    public void Every_levels_opening_names_its_time_of_day_or_weather()
    {
        // No level is started here; the texts are joined from the same two pieces the game shows.
        // Levels 0, 1 and 8 are appended by hand because they do not come from Plans.
        var openings = CheckpointLevels.Plans.Select(p => (p.Level, Kind: CheckpointLevels.MoodOf(p.Level), Text: p.Objective + Moods.Line(CheckpointLevels.MoodOf(p.Level))))
            .Append((0, FirstLevel.Mood, FirstLevel.Objective + Moods.Line(FirstLevel.Mood)))
            .Append((1, SecondLevel.Mood, SecondLevel.Objective + Moods.Line(SecondLevel.Mood)))
            .Append((8, PoliceVanLevel.Mood, PoliceVanLevel.Objective + Moods.Line(PoliceVanLevel.Mood)));
        foreach (var (level, kind, text) in openings)
            Assert.True(text.Contains(MoodWord(kind), StringComparison.OrdinalIgnoreCase), $"level {level} ({kind}) does not say so: \"{text}\"");
    }

    [Theory]
    [InlineData(Moods.Kind.OvercastNoon)]
    [InlineData(Moods.Kind.Dusk)]
    [InlineData(Moods.Kind.Night)]
    [InlineData(Moods.Kind.Rain)]
    public void Faces_turned_down_get_less_light_than_faces_turned_up_and_it_takes_the_suns_colour(Moods.Kind kind)
    {
        // The world must exist before the object below: SceneObject is given no engine and joins
        // the current one.
        _ = new Checkpoint.Tests.Engine.TestWorld();
        var level = new Checkpoint.Platform.Core.SceneObject("Level");
        var mood = Moods.Apply(level, kind)!;
        var ground = mood.GroundLight();
        Assert.True(ground.R < mood.Ambient.R && ground.G < mood.Ambient.G && ground.B < mood.Ambient.B, $"{kind}: {ground} against {mood.Ambient}");
        // This is the lower bound to go with the upper one above: if the ambient channels sum to
        // 1.5, the ground's must sum to more than 0.45.
        Assert.True(ground.R + ground.G + ground.B > 0.3f * (mood.Ambient.R + mood.Ambient.G + mood.Ambient.B), $"{kind}: the ground gives back almost nothing");
        // A warm sun (dusk) warms the light from the ground beyond the sky's own balance.
        if (kind == Moods.Kind.Dusk) Assert.True(ground.R / ground.B > mood.Ambient.R / mood.Ambient.B);
    }

    public static TheoryData<int, string, Moods.Kind> PatrolLevels() => new()
    {
        { 0, FirstLevel.Objective, FirstLevel.Mood },
        { 1, SecondLevel.Objective, SecondLevel.Mood },
        { 8, PoliceVanLevel.Objective, PoliceVanLevel.Mood },
    };

    [Theory, MemberData(nameof(PatrolLevels))]
    public void The_patrol_levels_have_a_light_of_their_own_and_say_so_and_their_lamps_follow_it(int level, string objective, Moods.Kind kind)
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(level);
        g.Advance(30f);
        Assert.Equal(objective + Moods.Line(kind), gpm.StartObjective_Panel!.Find("ObjectiveText")!.GetComponent<Text>()!.Value);
        var mood = g.Engine.FindComponent<LevelMood>(includeInactive: false);
        // A clear morning is expected to have no LevelMood in the scene; the other moods must have
        // an active one.
        Assert.Equal(kind == Moods.Kind.ClearMorning, mood == null);
        if (mood != null) Assert.Equal(mood.SkyTop, g.Engine.Rendering.Sky!.TopColor);
        bool lit = kind is Moods.Kind.Dusk or Moods.Kind.Night or Moods.Kind.Rain;
        var lamps = g.Engine.FindComponents<NightLamp>();
        // Assert.All passes on an empty list, so a level without lamps has to fail here.
        Assert.NotEmpty(lamps);
        Assert.All(lamps, l => Assert.Equal(lit, l.IsLit));
    }
}
