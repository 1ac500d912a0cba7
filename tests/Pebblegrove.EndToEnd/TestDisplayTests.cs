using Raylib_cs;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// The tests' own display: started whatever DISPLAY says (never the user's desktop), and it takes every
/// window opened in the test process one after another (a server that started over between two let
/// one fail, and raylib then took the process down).
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TestDisplayTests(XvfbDisplay display)
{
    [Fact]
    public void A_display_of_its_own_is_started_even_when_DISPLAY_names_one()
    {
        var before = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", display.Name);
        try
        {
            using var own = new XvfbDisplay();
            Assert.NotEqual(display.Name, own.Name);
            Assert.True(X11Display.CanOpen(own.Name), $"{own.Name} takes no connection");
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", before);
        }
    }

    [Fact]
    public void Windows_opened_one_after_another_on_threads_of_their_own_all_open()
    {
        for (int i = 0; i < 40; i++)
        {
            Exception? failure = null;
            // as tests do: each on some pool thread, the last window closed just before
            var t = new Thread(() =>
            {
                try
                {
                    using var window = new HiddenWindow(display, 32, 32, "one after another");
                    var target = Raylib.LoadRenderTexture(8, 8);
                    Assert.True(target.Id != 0, "no render texture");
                    Raylib.UnloadRenderTexture(target);
                }
                catch (Exception ex)
                {
                    failure = ex;
                }
            });
            t.Start();
            Assert.True(t.Join(TestTime.Of(60)), $"window {i} hung");
            Assert.True(failure == null, $"window {i}: {failure}");
        }
    }
}
