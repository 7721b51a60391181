using ParkingGame.Level;

namespace ParkingGame.Tests.Level;

public class ModeProfileTests
{
    [Fact]
    public void Zaman_levels_below_its_limit_share_no_best_time_key_with_another_mode()
    {
        var others = ModeProfile.All.Where(m => m != ModeProfile.Zaman).ToList();
        var otherKeys = new HashSet<string>();
        foreach (var m in others)
            for (int n = 0; n < 1000; n++) { otherKeys.Add(m.BestMinutesKey(n)); otherKeys.Add(m.BestSecondsKey(n)); }

        for (int n = 0; n < ModeProfile.Zaman.MaxLevels; n++)
        {
            Assert.DoesNotContain(ModeProfile.Zaman.BestMinutesKey(n), otherKeys);
            Assert.DoesNotContain(ModeProfile.Zaman.BestSecondsKey(n), otherKeys);
        }
        // The first level past the limit is where the keys would meet.
        Assert.Equal(ModeProfile.Mode2.BestMinutesKey(0), ModeProfile.Zaman.BestMinutesKey(ModeProfile.Zaman.MaxLevels));
        Assert.Equal(ParkingManagerZaman.MaxLevels, ModeProfile.Zaman.MaxLevels);
    }

    [Theory]
    [InlineData("z", 10, "Starsz10")]
    [InlineData("2", 12, "Stars212")]
    [InlineData("Baslangic", 0, "Starsbaslangic0")]
    public void Per_level_keys_append_the_plain_level_number(string suffix, int level, string key)
        => Assert.Equal(key, ModeProfile.BySuffix(suffix)!.StarsKey(level));
}
