using Lumora.Engine;

namespace Zoom;

/// <summary>Starts the scene's timeline and sets how fast it plays.</summary>
public class TimelineController : Component
{
    public TimelinePlayer? director;

    protected override void OnCreate() => director ??= GetComponent<TimelinePlayer>();

    public void Play(double speed)
    {
        director?.Play();
        SetSpeed(speed);
    }

    public void SetSpeed(double speed)
    {
        if (director != null) director.Speed = speed;
    }
}
