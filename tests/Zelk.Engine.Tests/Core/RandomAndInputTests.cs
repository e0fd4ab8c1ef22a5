/*
 * Pins down GameRandom, a seeded generator, and the way InputState turns device events into
 * per-frame answers. The random tests use fixed seeds, so even the statistical ones repeat
 * exactly. The input tests push events through the setters and then call BeginFrame, which
 * publishes what was gathered; presses, releases and wheel movement are gone again after the next
 * BeginFrame.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;

namespace Zelk.Engine.Tests.Core;

public class RandomAndInputTests
{
    [Fact]
    public void The_same_seed_draws_the_same_numbers()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        // ToArray makes the draws once; a lazy sequence would draw fresh numbers each time it was
        // compared.
        int[] first = Enumerable.Range(0, 20).Select(_ => a.IntMinInclusiveMaxExclusive(0, 1000)).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.IntMinInclusiveMaxExclusive(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => c.IntMinInclusiveMaxExclusive(0, 1000)));
    }

    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(0, 3, true)]
    [InlineData(-2, 2, true)]
    [InlineData(5, 6, false)]
    public void Integer_bounds_are_what_the_names_say(int min, int max, bool inclusive)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(inclusive ? random.IntMinInclusiveMaxInclusive(min, max) : random.IntMinInclusiveMaxExclusive(min, max));
        }

        // Comparing whole sets checks the bounds and that no value is left out. For -2 to 2
        // inclusive the top is 2 and the range has 5 values; for 5 to 6 exclusive the top is 5,
        // leaving just {5}.
        int top = inclusive ? max : max - 1;
        Assert.Equal(Enumerable.Range(min, top - min + 1).ToHashSet(), seen);
    }

    // Seed 8280086 makes the largest unit draw first: the one that rounds up to max in wide ranges.
    [Theory]
    [InlineData(10f, 20f)]
    [InlineData(5f, 6f)]
    [InlineData(100f, 200f)]
    [InlineData(0f, 1f)]
    public void The_exclusive_float_never_returns_its_maximum_even_when_rounding_reaches_it(float min, float max)
    {
        var random = new GameRandom(8280086);
        float x = random.FloatMinInclusiveMaxExclusive(min, max);
        // BitDecrement gives the largest float below max, so a result equal to max fails.
        Assert.InRange(x, min, MathF.BitDecrement(max));
        // Proves the seed really lands near the top, above 19.99 for 10 to 20; otherwise the
        // rounding case would go untested.
        Assert.True(x > max - ((max - min) / 1000f));
    }

    [Fact]
    public void Empty_ranges_answer_their_minimum_and_floats_stay_in_bounds()
    {
        var random = new GameRandom(9);
        Assert.Equal(4, random.IntMinInclusiveMaxExclusive(4, 4));
        // An inclusive range whose maximum lies below its minimum is empty too, and answers the
        // minimum without throwing.
        Assert.Equal(4, random.IntMinInclusiveMaxInclusive(4, 3));
        for (int i = 0; i < 10000; i++)
        {
            float x = random.FloatMinInclusiveMaxExclusive(-1f, 1f);
            // The upper limit is the largest float below 1.
            Assert.InRange(x, -1f, 0.99999994f);
            Assert.InRange(random.FloatMinInclusiveMaxInclusive(2f, 3f), 2f, 3f);
            Assert.True(random.InsideUnitSphere().LengthSquared() <= 1f);
        }
    }

    [Fact]
    public void A_press_and_release_between_frames_still_counts_as_one_press()
    {
        var input = new InputState();
        input.SetKey(Key.Space, true);
        // The key is up again before any frame begins, so comparing key states frame by frame
        // would miss the press.
        input.SetKey(Key.Space, false);
        input.BeginFrame();
        Assert.True(input.WasKeyPressed(Key.Space));
        Assert.True(input.WasKeyReleased(Key.Space));
        Assert.False(input.IsKeyDown(Key.Space));

        input.BeginFrame();
        Assert.False(input.WasKeyPressed(Key.Space));

        input.SetKey(Key.W, true);
        input.BeginFrame();
        // The press belongs to the first of these two frames; in the second the key is held but no
        // longer newly pressed.
        input.BeginFrame();
        Assert.True(input.IsKeyDown(Key.W));
        Assert.False(input.WasKeyPressed(Key.W));
    }

    [Fact]
    public void Pointer_wheel_and_axes_are_latched_per_frame()
    {
        var input = new InputState();
        input.SetPointer(new Vector2(100, 50));
        input.AddWheel(1);
        input.AddWheel(2);
        input.SetAxis(GamepadAxis.LeftX, 3f);
        input.SetAxis(GamepadAxis.LeftTrigger, -1f);
        input.BeginFrame();
        Assert.Equal(new Vector2(100, 50), input.Pointer);
        // Wheel movement adds up between frames, 1 + 2 = 3, whereas the axes are clamped: the
        // stick to 1 and the trigger to 0.
        Assert.Equal(3f, input.Wheel);
        Assert.Equal(1f, input.GetAxis(GamepadAxis.LeftX));
        Assert.Equal(0f, input.GetAxis(GamepadAxis.LeftTrigger));

        input.SetPointer(new Vector2(110, 40));
        input.BeginFrame();
        // The difference between the two latched positions: 110 - 100 and 40 - 50.
        Assert.Equal(new Vector2(10, -10), input.PointerDelta);
        Assert.Equal(0f, input.Wheel);
    }

    [Fact]
    public void A_seed_draws_a_pinned_sequence_spread_evenly()
    {
        var random = new GameRandom(42);
        // Guards the exact output for a seed; a change to the algorithm fails here even if its
        // numbers are just as random.
        Assert.Equal([0x15780b2e0c2ec716UL, 0x6104d9866d113a7eUL, 0xae17533239e499a1UL], [random.NextUInt64(), random.NextUInt64(), random.NextUInt64()]);

        var counts = new int[10];
        double sum = 0;
        for (int i = 0; i < 20000; i++)
        {
            counts[random.IntMinInclusiveMaxExclusive(0, 10)]++;
            sum += random.FloatMinInclusiveMaxExclusive(0f, 1f);
        }

        // 2000 expected per bucket; 1800-2200 is more than four standard deviations either way.
        Assert.All(counts, c => Assert.InRange(c, 1800, 2200));
        // The mean of 20000 uniform draws has a standard error of about 0.002, so 0.01 either way
        // is nearly five of them.
        Assert.InRange(sum / 20000, 0.49, 0.51);
    }
}
