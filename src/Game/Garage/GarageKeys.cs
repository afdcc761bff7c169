using System.Globalization;

namespace Terminus.Game.Garage;

/// <summary>The garage's profile keys: a fixed word joined with the decimal text of a number.</summary>
internal static class GarageKeys
{
    public const string Coins = "Coins";
    public const string TruckID = "TruckID";
    public const string TruckLevelID = "TruckLevelID";
    public const string TruckLevelNum = "TruckLevelNum";
    public const string FirstRun = "FirstRun";
    public const string Username = "username";

    /// <summary>Yes/no markers hold exactly this for "yes".</summary>
    public const int Yes = 3;

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A word followed by a number: "Truck" 2 gives "Truck2".</summary>
    public static string Of(string word, int n) => word + Number(n);

    /// <summary>A number followed by a word: 2 "RingID" gives "2RingID".</summary>
    public static string Of(int n, string word) => Number(n) + word;

    /// <summary>Vehicle, kind word, item: 2 "Ring" 5 gives "2Ring5".</summary>
    public static string Of(int n, string word, int i) => Number(n) + word + Number(i);

    /// <summary>Adds without wrapping round: a balance that would pass the largest coin count stops there.</summary>
    public static int Add(int balance, int amount)
    {
        long sum = (long)balance + amount;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
