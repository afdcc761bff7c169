namespace Terminus.Platform.Rendering;

/// <summary>The simple icons <see cref="ProceduralTextures.Icon"/> can draw.</summary>
public enum IconKind
{
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Pause,
    Play,
    Retry,
    Home,
    Camera,
    Horn,
    Star,
    Coin,
    Lock,
    Check,
    Cross,
    SoundOn,
    SoundOff,
    Map,
    Plus,
    Minus,
    Gear,
    SteeringWheel,
    Pedal,

    /// <summary>A film camera inside two turning arrows: change the view (not a photo camera).</summary>
    CameraView,
}
