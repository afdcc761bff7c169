/*
 * Checks the clock and date texts that PhoneTime writes from the application's time under several
 * culture patterns. Each case installs its own current culture, sets the headless application's
 * clock by hand and steps the game after every change so the texts are refreshed. The previous
 * culture is restored in the finally block, whatever the outcome.
 */
using System.Globalization;
using Terminus.Game.Profile;
using Terminus.Platform.Services;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Profile;

public class PhoneTimeTests
{
    /// <summary>
    /// The date text carries a midnight time although the clock says 9:05, because it shows the day
    /// alone in the culture's short date and long time patterns. An empty pattern keeps the
    /// invariant one.
    /// </summary>
    [Theory]
    [InlineData("", "", "03/07/2026 00:00:00")]
    [InlineData("dd.MM.yyyy", "HH:mm:ss", "07.03.2026 00:00:00")]
    [InlineData("M/d/yyyy", "h:mm:ss tt", "3/7/2026 12:00:00 AM")]
    public void Shows_the_device_clock_without_leading_zeros_and_todays_date(string shortDate, string longTime, string date)
    {
        // The player's own date form; the game runs with invariant globalization, so it is built by hand.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        if (shortDate.Length > 0) culture.DateTimeFormat.ShortDatePattern = shortDate;
        if (longTime.Length > 0) culture.DateTimeFormat.LongTimePattern = longTime;
        // The culture belongs to the thread, which other tests may use next, so it has to be put
        // back.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            using var game = new TestGame();
            var app = (HeadlessApplication)game.Host.App;
            app.Now = new DateTime(2026, 3, 7, 9, 5, 42);
            Text time = null!, day = null!;
            game.Start("Menu", s =>
            {
                time = s.CreateObject("Time").AddComponent(new Text());
                day = s.CreateObject("Date").AddComponent(new Text());
                s.CreateObject("Phone").AddComponent(new PhoneTime { timeTXT = time, dateTXT = day });
            });
            game.Step();
            // Hour and minute are plain numbers: 9:05 gives "9 : 5", not "09 : 05".
            Assert.Equal("9 : 5", time.text);
            Assert.Equal(date, day.text);

            app.Now = new DateTime(2026, 3, 7, 23, 59, 0);
            game.Step();
            Assert.Equal("23 : 59", time.text);

            app.Now = new DateTime(2026, 3, 8, 0, 0, 1);
            game.Step();
            Assert.Equal("0 : 0", time.text);
            // No row's text for 7 March contains an 8, so finding one proves that the date moved
            // on past midnight in every format.
            Assert.Contains("8", day.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
