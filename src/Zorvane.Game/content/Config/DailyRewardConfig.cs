using System.Text.Json.Serialization;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Content;

/// <summary>The daily calendar's seven days (content/Config/DailyRewardConfig.json): what each day pays.</summary>
public sealed class DailyRewardConfig : Asset
{
    /// <summary>The calendar's length: the window lays out one button per day.</summary>
    public const int DayCount = 7;

    /// <summary>The currencies a day can pay: the currency types' names, which are the currency inventory's item names.</summary>
    public static readonly string[] Currencies = Enum.GetNames<CurrencyType>();

    /// <summary>One day's reward.</summary>
    public sealed class Day
    {
        /// <summary>The currency paid: one of <see cref="Currencies"/>.</summary>
        public string Currency = "Gold";
        public int Amount = 100;
        /// <summary>The text under the amount.</summary>
        public string Description = "Gold";
    }

    /// <summary>The days, first to last.</summary>
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Replace)]
    public List<Day> Days = BuiltInDays();

    private static List<Day> BuiltInDays() =>
    [
        new() { Currency = "Gold", Amount = 100, Description = "Gold" },
        new() { Currency = "Gold", Amount = 150, Description = "Gold" },
        new() { Currency = "Gold", Amount = 200, Description = "Gold" },
        new() { Currency = "Diamond", Amount = 5, Description = "Diamonds" },
        new() { Currency = "Gold", Amount = 300, Description = "Gold" },
        new() { Currency = "Gold", Amount = 400, Description = "Gold" },
        new() { Currency = "Diamond", Amount = 15, Description = "Diamonds" },
    ];

    // Bounds checked when the file is loaded (a value outside them is logged and the built-in one used).
    private static readonly FieldRules<Day> s_dayRules = new FieldRules<Day>()
        .Positive(nameof(Day.Amount), 1_000_000);

    protected override void OnLoaded()
    {
        ConfigCheck check = ConfigCheck.Of(this);
        List<Day> builtIn = BuiltInDays();
        if (Days is not { Count: DayCount })
        {
            check.Log.Warning($"{check.File}: {nameof(Days)} holds {Days?.Count ?? 0} days, not {DayCount}; the built-in calendar is used.");
            Days = builtIn;
            return;
        }
        for (int i = 0; i < DayCount; i++)
        {
            string name = $"{nameof(Days)}[{i}]";
            Day day = check.Section(name, Days[i], builtIn[i], s_dayRules);
            if (Array.IndexOf(Currencies, day.Currency) < 0)
            {
                check.Log.Warning($"{check.File}: {name}.{nameof(Day.Currency)} is '{day.Currency}' but must be " +
                                  $"{string.Join(" or ", Currencies)}; the built-in day is used.");
                day = builtIn[i];
            }
            day.Description ??= day.Currency;
            Days[i] = day;
        }
    }
}
