namespace Crashfield.Engine.Platform.Notifications;

/// <summary>One notification as the game builds it before scheduling.</summary>
public sealed class GameNotification
{
    public int? Id { get; set; }

    public string Title { get; set; } = string.Empty;

    public string Body { get; set; } = string.Empty;

    /// <summary>The channel id.</summary>
    public string Group { get; set; } = string.Empty;

    public int? BadgeNumber { get; set; }

    /// <summary>When to deliver it: a UTC time, or (any other kind) a local time of the platform's clock.</summary>
    public DateTime? DeliveryTime { get; set; }

    public string SmallIcon { get; set; } = string.Empty;

    public string LargeIcon { get; set; } = string.Empty;
}
