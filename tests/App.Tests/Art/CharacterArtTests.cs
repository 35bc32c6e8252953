/*
 * Judges the drawn hosts by counting pixels, with no stored reference pictures. AllPoses feeds the
 * colour theory with every pairing of the two enums, and Measure sorts the pixels of one picture
 * by opacity and by red against blue. DifferentPixels compares two pictures for the pose test, and
 * the size test checks dimensions and the refusal of size 0.
 */
using PemiLumo.Art;
using PemiLumo.Art.Characters;

namespace PemiLumo.App.Tests.Art;

public class CharacterArtTests
{
    public static TheoryData<HostCharacter, CharacterPose> AllPoses()
    {
        var data = new TheoryData<HostCharacter, CharacterPose>();
        foreach (var host in Enum.GetValues<HostCharacter>())
            foreach (var pose in Enum.GetValues<CharacterPose>())
                data.Add(host, pose);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllPoses))]
    public void Each_host_is_drawn_in_its_own_colours(HostCharacter host, CharacterPose pose)
    {
        var (coverage, warm, cool) = Measure(CharacterArt.Pixels(host, pose, 128));

        Assert.InRange(coverage, 0.25, 0.85); // a figure, neither empty nor a filled square
        // A host other than Pemi falls into the warm branch. With 1000 warm pixels Pemi needs more
        // than 2000 cool ones; with 1000 cool pixels the other branch needs more than 4000 warm
        // ones.
        if (host == HostCharacter.Pemi)
            Assert.True(cool > warm * 2, $"Pemi should be mostly blue/indigo (cool {cool}, warm {warm})");
        else
            Assert.True(warm > cool * 4, $"Lumo should be mostly yellow/orange (warm {warm}, cool {cool})");
    }

    [Fact]
    public void Poses_of_a_host_look_different()
    {
        foreach (var host in Enum.GetValues<HostCharacter>())
        {
            var images = Enum.GetValues<CharacterPose>().Select(p => CharacterArt.Pixels(host, p, 96)).ToList();
            // Starting j after i takes each pair once and never compares a picture with itself.
            for (var i = 0; i < images.Count; i++)
                for (var j = i + 1; j < images.Count; j++)
                    Assert.True(DifferentPixels(images[i], images[j]) > 200, $"{host}: poses {i} and {j} are nearly the same picture");
        }
    }

    [Fact]
    public void Pictures_come_in_the_requested_size()
    {
        var art = CharacterArt.Pixels(HostCharacter.Lumo, CharacterPose.Cheer, 200);
        Assert.Equal(200, art.Width);
        Assert.Equal(200, art.Height);
        Assert.Equal(200 * 200 * 4, art.Rgba.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => CharacterArt.Pixels(HostCharacter.Pemi, CharacterPose.Smile, 0));
    }

    static (double Coverage, long Warm, long Cool) Measure(ArtPixels art)
    {
        long opaque = 0, warm = 0, cool = 0;
        for (var y = 0; y < art.Height; y++)
            for (var x = 0; x < art.Width; x++)
            {
                var c = art.At(x, y);
                if (c.Alpha < 128) continue;
                opaque++;
                // The margin of 40 leaves greys, whites and weak tints in neither count, though
                // they still add to the coverage: red 120 with blue 100 is opaque but not warm.
                if (c.Red > c.Blue + 40) warm++;
                else if (c.Blue > c.Red + 40) cool++;
            }
        return (opaque / (double)(art.Width * art.Height), warm, cool);
    }

    /// <summary>
    /// Reads b at a's coordinates, so both pictures must have the same size. A pixel counts when
    /// its four channel differences add up to more than 60: 20 in each of three channels does not
    /// count, one more does.
    /// </summary>
    static int DifferentPixels(ArtPixels a, ArtPixels b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.At(x, y); var q = b.At(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) + Math.Abs(p.Alpha - q.Alpha) > 60) n++;
            }
        return n;
    }
}
