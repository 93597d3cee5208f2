namespace Quillmere.World;

/// <summary>Sets the world camera's orthographic size so the visible world is always <see cref="zoomBase"/> units wide.</summary>
public sealed class CameraController : Component
{
    public const float zoomBase = 5f;
    public float ratio;

    private Camera? _camera;
    private float _fittedHeight;

    // The fit runs when the camera is created, so every Start in the world (the background fit
    // among them) already sees the final size.
    protected override void Awake()
    {
        _camera = GetComponent<Camera>() ?? Camera.Main;
        if (_camera is null) Debug.LogError("CameraController: no camera on '" + Transform.Path + "' to fit");
        Fit();
    }

    // The desktop window can change shape. In the frame it does, the camera fits first (the
    // others convert through it), then the world, the speech bubble and the drops, so nothing is
    // drawn in a position from the old shape.
    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        var e = Engine.Current;
        if (e is null || e.ScreenHeight == _fittedHeight) return;
        float old = _fittedHeight;
        Fit();
        GameManager.Instance?.FitToScreen();
        BasicUIManager.Instance?.PlaceDialog();
        DropManager.Instance?.FitToScreen(old, _fittedHeight);
    }

    private void Fit()
    {
        var e = Engine.Current;
        float width = e?.ScreenWidth ?? 1080, height = e?.ScreenHeight ?? 1920;
        _fittedHeight = height;
        ratio = height / width;
        if (_camera is not null) _camera.OrthographicSize = ratio * zoomBase * 0.5f;
    }
}
