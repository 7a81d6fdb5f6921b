/*
 * Checks the device service of a headless engine: which addresses it opens, the reachability
 * override, seeded random draws and Perlin noise. Two helpers serve the random test: one builds a
 * device from a seed, the other takes a fixed sequence of draws so that whole sequences can be
 * compared. Tests that need a device build a fresh one, so no opened address, log entry or random
 * state carries over.
 */
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Device;

public class DeviceTests
{
    [Theory]
    [InlineData("https://ok.example/p?q=1", true)]
    [InlineData("http://checkpoint.example/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://x/file", false)]
    [InlineData("http://x/a b", false)]
    [InlineData("http://x/a\nb", false)]
    [InlineData("https://ok.example/\r\nSet-Cookie: x", false)]
    [InlineData("http://", false)]
    [InlineData("", false)]
    [InlineData("ok.example/page", false)]
    public void Only_http_and_https_addresses_are_opened_and_recorded(string url, bool opens)
    {
        var w = new TestWorld();
        var device = w.Engine.Device;
        Assert.Equal(opens, device.OpenUrl(url));
        // A refused address must leave the record empty, and a refusal logs exactly one error, so
        // silent failures do not pass either.
        Assert.Equal(opens ? new[] { url } : [], device.OpenedUrls);
        Assert.Equal(opens ? 0 : 1, w.Engine.Log.All().Count(l => l.IsError));
    }

    [Fact]
    public void Reachability_follows_the_override()
    {
        var device = new TestWorld().Engine.Device;
        device.OverrideReachability(false);
        Assert.False(device.IsOnline);
        // Switching off, on and off again shows that the last call wins and that the value does
        // not stick.
        device.OverrideReachability(true);
        Assert.True(device.IsOnline);
        device.OverrideReachability(false);
        Assert.False(device.IsOnline);
    }

    /// <summary>
    /// Mixes integer, float and unit draws, 60 numbers in all, so equal lists mean that the three
    /// kinds agree in value and in order.
    /// </summary>
    private static List<float> Draws(Checkpoint.Platform.Devices.Device d)
    {
        var l = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            l.Add(d.Range(0, 1000));
            l.Add(d.Range(-5f, 5f));
            l.Add(d.Value);
        }
        return l;
    }

    private static Checkpoint.Platform.Devices.Device DeviceWithSeed(int seed)
        => new HeadlessHost(new EngineOptions { Seed = seed }).Engine.Device;

    [Fact]
    public void Seeded_random_numbers_repeat_and_stay_in_range()
    {
        var a = Draws(DeviceWithSeed(42));
        Assert.Equal(a, Draws(DeviceWithSeed(42)));
        Assert.NotEqual(a, Draws(DeviceWithSeed(43)));

        // Reseeding must give the sequence of a device created with 42, whatever seed this one
        // began with.
        var reseeded = DeviceWithSeed(1);
        reseeded.Reseed(42);
        Assert.Equal(a, Draws(reseeded));

        var d = DeviceWithSeed(7);
        for (int i = 0; i < 500; i++)
        {
            // The integer upper bound is exclusive: Range(3, 6) may give 3, 4 or 5.
            Assert.InRange(d.Range(3, 6), 3, 5);
            Assert.InRange(d.Range(-2f, 2f), -2f, 2f);
            Assert.InRange(d.Value, 0f, 1f);
        }
        // An empty or reversed integer range gives back its first argument.
        Assert.Equal(4, d.Range(4, 4));
        Assert.Equal(4, d.Range(4, 1));
    }

    [Fact]
    public void Perlin_noise_is_bounded_continuous_and_repeatable()
    {
        // Each starts at the opposite end of the 0 to 1 range, so the first sample replaces both.
        float min = 1, max = 0;
        for (float x = -40.3f; x < 40; x += 0.37f)
            for (float y = -9.1f; y < 9; y += 0.53f)
            {
                float n = Checkpoint.Platform.Devices.Device.PerlinNoise(x, y);
                Assert.InRange(n, 0f, 1f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
                // A small step in either direction moves the value only a little.
                Assert.InRange(MathF.Abs(Checkpoint.Platform.Devices.Device.PerlinNoise(x + 1e-3f, y) - n), 0f, 0.01f);
                Assert.InRange(MathF.Abs(Checkpoint.Platform.Devices.Device.PerlinNoise(x, y - 1e-3f) - n), 0f, 0.01f);
                // The device's method must give exactly the value of the noise function itself,
                // not a close one.
                Assert.Equal(n, Perlin.Noise(x, y));
            }
        // It varies: not a constant, and it uses a good part of its range.
        Assert.True(max - min > 0.5f, $"noise only spans {min}..{max}");
        // Lattice points sit at the middle; values cross cell edges without a jump.
        Assert.Equal(0.5f, Perlin.Noise(3, 7), 5);
        Assert.InRange(MathF.Abs(Perlin.Noise(2.9999f, 0.5f) - Perlin.Noise(3.0001f, 0.5f)), 0f, 0.01f);
        Assert.Equal(0.5f, Perlin.Noise(float.NaN, 1));
    }
}
