using Pebblegrove.Platform;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Time;
using Pebblegrove.Game.Daily;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>
/// A reminder the game schedules reaches a real notification server (a private session bus) in the player's
/// language: its title, its body and the words of its button. The timer's own run, which loads no terms,
/// shows the words the game scheduled.
/// </summary>
// beside the window tests, whose layouts read the same current language and runtime
[Collection(DisplayCollection.Name)]
public sealed class ReminderLanguageTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-noti-lang-").FullName;
    private readonly FakeClock _clock = new(new DateTime(2026, 12, 21, 10, 0, 0, DateTimeKind.Local));
    private RecordingNotificationServer? _server;

    public async Task InitializeAsync()
    {
        _server = await RecordingNotificationServer.StartAsync(_dir);
    }

    public Task DisposeAsync() => RecordingNotificationServer.StopAsync(_server, _dir);

    private RecordingNotificationServer Server => _server!;

    [Theory]
    [InlineData("French", "Ouvrir Pebblegrove")]
    [InlineData("Russian", "Открыть Pebblegrove")]
    [InlineData("English", "Open Pebblegrove")]
    public async Task The_reminder_s_button_speaks_the_language_it_was_scheduled_in(string language, string action)
    {
        Loc.Load(Path.Combine(EngineResources.Root, "Localization"));
        string before = Loc.CurrentLanguage;
        try
        {
            Assert.True(Loc.SetLanguage(language));
            var runtime = new Runtime(1, _clock);
            using var service = new DesktopNotifications(_dir, runtime.MainThread, _clock, new FreedesktopNotifier(Server.Address), null, null, null, tick: false);
            runtime.Services.Register<INotificationService>(service);
            var manager = new Node("Notification Manager").AddComponent<RkNotificationManager>();
            string title = Loc.Get(RkNotificationManager.TermTitle), body = Loc.Get(RkNotificationManager.TermBody);
            string shownHere = manager.CreateDailyRewardNotification(_clock.Now.AddMinutes(1), title, body, null);
            string byTimer = manager.CreateDailyRewardNotification(_clock.Now.AddHours(2), title, body, null);
            Assert.False(string.IsNullOrEmpty(shownHere));
            await service.Settled();

            // the player switches language before the reminders fire: they keep the words they were scheduled with
            Assert.True(Loc.SetLanguage(language == "German" ? "English" : "German"));
            _clock.Advance(TimeSpan.FromMinutes(2));
            service.Tick();
            await service.Settled();
            await Until(() => Server.Notified.Count == 1, "the game's reminder");

            Assert.Equal(0, await TimersRun(byTimer));
            Assert.Equal(2, Server.Notified.Count);
            foreach (var shown in Server.Notified)
            {
                Assert.Equal((title, body), (shown.Title, shown.Body));
                Assert.Equal([FreedesktopNotifier.DefaultAction, action], shown.Actions);
            }
            runtime.Quit();
        }
        finally
        {
            Loc.SetLanguage(before);
        }
    }

    [Fact]
    public async Task A_schedule_from_before_the_words_were_kept_shows_the_english_button()
    {
        new ReminderStore(_dir).Save([new ReminderEntry { Id = "pebblegrove-reminder-00000000000000b1", FireTicks = _clock.Now.AddHours(1).Ticks, Title = "T", Body = "B", ByTimer = true }]);
        Assert.Equal(0, await TimersRun("pebblegrove-reminder-00000000000000b1"));
        var shown = Assert.Single(Server.Notified);
        Assert.Equal([FreedesktopNotifier.DefaultAction, "Open Pebblegrove"], shown.Actions);
    }

    /// <summary>The run a user timer starts for the reminder, off the test's thread as the service manager would; no click comes.</summary>
    private Task<int> TimersRun(string id) =>
        Task.Run(() => ReminderCommand.Run(id, _dir, Server.Address, _ => { }, TimeSpan.FromMilliseconds(200))).WaitAsync(TimeSpan.FromSeconds(20));

    private static async Task Until(Func<bool> condition, string what)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > end) Assert.Fail("timed out waiting for " + what);
            await Task.Delay(20);
        }
    }
}
