/// <summary>One mission of a journey: its status and the time and points of its last run.</summary>
public class Mission
{
    /// <summary>Position of the mission in its journey's list.</summary>
    public int Id;
    public string? Player;
    /// <summary>Position of the mission's journey.</summary>
    public int Journey;
    /// <summary>Display name, "mission " and the 1-based number.</summary>
    public string? Sku;
    /// <summary>"incomplete" or "completed".</summary>
    public string? Status;
    public long Timestamp;
    /// <summary>Milliseconds played in the last run.</summary>
    public long Duration;
    /// <summary>Whole seconds from the opening of the sample log to the last frame of the run.</summary>
    public long Time;
    /// <summary>Points of the last run.</summary>
    public int Points;

    public Mission()
    {
    }

    public Mission(int id, string player, int journey, string sku, string status, long timestamp, long duration, int points)
    {
        Id = id;
        Player = player;
        Journey = journey;
        Sku = sku;
        Status = status;
        Timestamp = timestamp;
        Duration = duration;
        Points = points;
    }
}
