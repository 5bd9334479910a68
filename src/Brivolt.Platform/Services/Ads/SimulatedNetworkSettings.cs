namespace Brivolt.Platform.Services.Ads;

/// <summary>
/// How a simulated ad network behaves. Read at each request, so a test (or a player, through the settings) can
/// make a network fail at any moment. Shares are clamped to 0..1; a negative latency counts as 0.
/// </summary>
public sealed class SimulatedNetworkSettings
{
    /// <summary>Share of loads that come back with an ad.</summary>
    public double Fill { get; set; } = 1;

    /// <summary>Seconds between a load request and its answer.</summary>
    public double LoadLatencySeconds { get; set; } = 0.3;

    /// <summary>Share of shows that fail to open.</summary>
    public double ShowFailure { get; set; }

    /// <summary>Initialisation fails; the network then serves nothing.</summary>
    public bool InitFails { get; set; }

    /// <summary>Seconds of a full-screen ad's countdown.</summary>
    public double AdSeconds { get; set; } = 5;

    /// <summary>Paid events raised by one shown ad: real networks send one, late, twice or none.</summary>
    public int PaidEventsPerShow { get; set; } = 1;

    /// <summary>The longest a network may take to answer, in seconds.</summary>
    public const double MaxLatencySeconds = 30;

    /// <summary>The longest countdown of a full-screen ad, in seconds.</summary>
    public const double MaxAdSeconds = 60;

    /// <summary>The most paid events one shown ad may raise.</summary>
    public const int MaxPaidEventsPerShow = 10;

    /// <summary>
    /// Reads a network's settings under <paramref name="section"/> ("Ads:Network0"), with <c>Ads:AdSeconds</c>.
    /// Each number has a range (the README's settings table); one outside it is reported once and its default used,
    /// so no setting can flood the frame with events or keep an ad on the screen for good.
    /// </summary>
    public static SimulatedNetworkSettings From(GameSettings settings, string section) => new()
    {
        Fill = settings.GetDouble(section + ":Fill", 1, 0, 1),
        LoadLatencySeconds = settings.GetDouble(section + ":LatencySeconds", 0.3, 0, MaxLatencySeconds),
        ShowFailure = settings.GetDouble(section + ":ShowFailure", 0, 0, 1),
        InitFails = settings.GetBool(section + ":InitFails"),
        AdSeconds = settings.GetDouble("Ads:AdSeconds", 5, 0, MaxAdSeconds),
        PaidEventsPerShow = settings.GetInt(section + ":PaidEventsPerShow", 1, 0, MaxPaidEventsPerShow),
    };

    internal TimeSpan Latency => TimeSpan.FromSeconds(Math.Max(0, double.IsFinite(LoadLatencySeconds) ? LoadLatencySeconds : 0));
}
