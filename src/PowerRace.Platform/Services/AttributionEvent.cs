namespace PowerRace.Platform.Services;

/// <summary>One event for the attribution service: its token, and optionally a revenue and a transaction id.</summary>
public sealed class AttributionEvent
{
    public AttributionEvent(string? eventToken)
    {
        EventToken = eventToken;
    }

    public string? EventToken { get; }

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    /// <summary>The purchase's id; the service drops a revenue event whose id it has seen. Absent stays absent.</summary>
    public string? TransactionId { get; set; }

    public void SetRevenue(double amount, string? currency)
    {
        Revenue = amount;
        Currency = currency;
    }

    public override string ToString()
    {
        var text = EventToken ?? "(no token)";
        if (Revenue is { } revenue)
        {
            text += FormattableString.Invariant($" {revenue} {Currency}");
        }

        return TransactionId is null ? text : $"{text} [{TransactionId}]";
    }
}
