/*
 * Checks that the drivers generated for a level differ from one another and stay the same person
 * wherever they are shown. The first two tests compare looks and photo pixels straight from the
 * generator, by level and driver index. The last starts a level and follows each index through
 * photo, car, scanner and jail scene, comparing skull colours.
 */
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Content;

public class FigureTests
{
    public static TheoryData<int> CheckpointLevelNumbers()
    {
        var data = new TheoryData<int>();
        foreach (var p in CheckpointLevels.Plans) data.Add(p.Level);
        return data;
    }

    [Theory]
    [MemberData(nameof(CheckpointLevelNumbers))]
    public void No_two_drivers_of_a_level_share_skin_shirt_or_face_and_the_same_papers_give_the_same_person(int level)
    {
        int cars = Array.Find(CheckpointLevels.Plans, p => p.Level == level)!.Cars;
        var looks = Enumerable.Range(0, cars).Select(k => Figures.Driver(level, k)).ToList();
        var photos = Figures.Photos(level, cars);
        Assert.Equal(cars, looks.Select(l => l.Skin).Distinct().Count());
        Assert.Equal(cars, looks.Select(l => l.Shirt).Distinct().Count());
        // Styles may repeat once a level has more cars than there are styles: with 5 styles, 7
        // cars must show all 5.
        Assert.Equal(Math.Min(cars, Enum.GetValues<HairStyle>().Length), looks.Select(l => l.Style).Distinct().Count());
        for (int a = 0; a < cars; a++)
            for (int b = a + 1; b < cars; b++)
                Assert.NotEqual(photos[a].Pixels, photos[b].Pixels);
        Assert.Equal(looks[0], Figures.Driver(level, 0));
        // Asking for one photo instead of the whole set must not change the first driver's
        // picture.
        Assert.Equal(photos[0].Pixels, Figures.Photos(level, 1)[0].Pixels);
    }

    [Fact]
    public void Levels_do_not_repeat_the_same_cast()
    {
        var first = Figures.Driver(CheckpointLevels.Plans[0].Level, 0);
        // One differing level is enough here; some levels may still open with an equal driver.
        Assert.Contains(CheckpointLevels.Plans.Skip(1), p => Figures.Driver(p.Level, 0) != first);
        Assert.NotEqual(Figures.Photos(2, 1)[0].Pixels, Figures.Photos(3, 1)[0].Pixels);
    }

    /// <summary>
    /// Inactive shapes count too, so a figure can be read while its scene is hidden.
    /// </summary>
    private static Color SkullOf(SceneObject figure)
        => figure.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).First(r => r.Object.Name == "Skull").Color;

    /// <summary>
    /// Each channel may be off by just under 0.04, so 0.50 matches 0.53 but not 0.55; alpha is
    /// ignored.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, string what)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.04f && MathF.Abs(expected.G - actual.G) < 0.04f && MathF.Abs(expected.B - actual.B) < 0.04f,
            $"{what}: {actual} is not {expected}");
    }

    [Fact]
    public void The_passport_photo_shows_the_person_in_the_car_at_the_scanner_and_in_the_jail_scene()
    {
        var g = new GameFixture();
        g.StartLevel(4);
        var manager = Level_3_Manager.instance!;
        var photos = g.Engine.FindComponent<ShowDriverPic>(includeInactive: true)!.Pic;
        var skins = new List<Color>();
        for (int n = 0; n < manager.Checking_Cars.Length; n++)
        {
            var photo = photos[n]!;
            // Sampled by fraction, so a 100 by 100 photo is read at (38, 47).
            var cheek = photo.GetPixel((int)(0.38f * photo.Width), (int)(0.47f * photo.Height));
            var car = manager.Checking_Cars[n]!.GetComponent<InspectionCar_Manager>()!;
            var atScanner = g.Engine.FindComponent<Scanner_Manager>(includeInactive: true)!.Drivers[n]!;
            var inJail = g.Engine.Find("DriverSlot", includeInactive: true)!.Find($"Driver_{n}")!;
            var skin = SkullOf(car.Driver!);
            AssertNear(skin, cheek, $"photo {n}");
            Assert.Equal(skin, SkullOf(atScanner));
            Assert.Equal(skin, SkullOf(inJail));
            skins.Add(skin);
        }
        // Without distinct skins, a driver shown at the wrong index could still pass the
        // comparisons above.
        Assert.Equal(skins.Count, skins.Distinct().Count());
    }
}
