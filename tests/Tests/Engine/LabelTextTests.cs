/*
 * Checks that Label.SetText replaces the shown text and raises TextVersion by one for a change but
 * not for equal text. The steps build on each other on one label, so the expected versions are
 * counted from the value read after the first text.
 */
using ParkingGame.Engine;

namespace ParkingGame.Tests.Engine;

public class LabelTextTests
{
    [Fact]
    public void Setting_text_from_characters_shows_each_value_and_marks_every_change()
    {
        var world = new World(new SceneList().Add("s", _ => { }));
        world.Start();
        var label = world.ActiveScene!.CreateObject("clock").AddComponent<Label>();
        label.SetText("00 : 01 : 02");
        int version = label.TextVersion;
        label.SetText("00 : 01 : 03");
        Assert.Equal("00 : 01 : 03", label.Text);
        Assert.Equal(version + 1, label.TextVersion);
        label.SetText("00 : 01 : 03");
        Assert.Equal(version + 1, label.TextVersion);
        // One character longer than the text before, so this change also alters the length.
        label.SetText("100 : 00 : 00");
        Assert.Equal("100 : 00 : 00", label.Text);
        // A string handed in through Text belongs to the caller: a same-length change must not rewrite it.
        var handed = new string("plain".AsSpan());
        label.Text = handed;
        label.SetText("other");
        Assert.Equal("other", label.Text);
        Assert.Equal("plain", handed);
    }
}
