using System.Globalization;
using Peregon.Engine;

namespace Peregon.Game.Rules;

/// <summary>
/// A clock in the scene: the device's time of day and, beside it, a minutes-and-seconds counter that
/// runs while the clock stands ahead of the train's front marker and stays at its start while the
/// front is at or past it. The display changes once per second; the time of day is also published
/// as <see cref="currentTime"/> for the information bar.
/// </summary>
public class time : Component
{
    /// <summary>"00" to "59".</summary>
    private static readonly string[] TwoDigits = MakeTwoDigits();

    /// <summary>Counter minutes, 0 to 59.</summary>
    public int minutes;
    /// <summary>Counter seconds, 0 to 59.</summary>
    public int seconds;
    /// <summary>Whole seconds since launch at the last tick.</summary>
    public int timeCapture;
    /// <summary>The train's front marker.</summary>
    public Node? frontRadar;
    /// <summary>The time of day as hh:mm:ss; a string is made of it only when it is read.</summary>
    public string currentTime => currentTimeText ??= new string(display, 0, timeOfDayLength);
    private string? currentTimeText = "";
    /// <summary>The characters of <see cref="currentTime"/>, without making a string of them; they change in place each second.</summary>
    public ReadOnlySpan<char> currentTimeChars => display.AsSpan(0, timeOfDayLength);
    /// <summary>What the clock shows, "hh:mm:ss mm:ss", written in place each second.</summary>
    private char[] display = new char[14];
    private int shown, timeOfDayLength;
    private WorldLabel? timeText;
    private string h = "";
    private string m = "";
    private string s = "";
    private string _m = "";
    private string _s = "";

    private static string[] MakeTwoDigits()
    {
        var t = new string[60];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString("00", CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>The number in decimal with a leading "0" when it is 9 or less.</summary>
    private static string Two(int value)
    {
        if (value >= 0 && value < TwoDigits.Length) return TwoDigits[value];
        string text = value.ToString(CultureInfo.InvariantCulture);
        return value <= 9 ? "0" + text : text;
    }

    public override void Start()
    {
        timeText = GetComponent<WorldLabel>();
        timeCapture = (int)Time.time;
    }

    public override void Update()
    {
        if (frontRadar is not null && frontRadar.position.x >= Node.position.x)
        {
            minutes = 0;
            seconds = 0;
        }

        int now = (int)Time.time;
        if (timeCapture >= now) return;

        // One tick per frame at most: seconds lost in a longer frame are not made up.
        seconds++;
        timeCapture = now;
        if (seconds == 60)
        {
            minutes++;
            seconds = 0;
        }
        if (minutes == 60) minutes = 0;

        _m = Two(minutes);
        _s = Two(seconds);
        DateTime local = Time.Now;
        h = Two(local.Hour);
        m = Two(local.Minute);
        s = Two(local.Second);

        // Written in place: the parts are the two-digit strings of the table above (a counter a scene
        // set beyond 99 has more digits, and the line grows with it).
        shown = 0;
        Put(h); Put(':');
        Put(m); Put(':');
        Put(s);
        timeOfDayLength = shown;
        Put(' ');
        Put(_m); Put(':');
        Put(_s);
        currentTimeText = null;
        timeText?.SetText(display.AsSpan(0, shown));
    }

    private void Put(char c)
    {
        if (shown == display.Length) Array.Resize(ref display, display.Length * 2);
        display[shown++] = c;
    }

    private void Put(string part)
    {
        foreach (char c in part) Put(c);
    }
}
