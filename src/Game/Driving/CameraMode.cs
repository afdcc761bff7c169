namespace Terminus.Game.Driving;

/// <summary>The follow camera's framing: close behind a bare vehicle, further out when it pulls a trailer.</summary>
public enum CameraMode
{
    NonTrailer = 0,
    WithTrailer = 1,
}
