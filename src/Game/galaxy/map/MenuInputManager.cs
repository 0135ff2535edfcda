using System.Collections;
using System.Numerics;
using Drom.Cameras;
using Drom.UI;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Inputs;

/// <summary>
/// Turns a press and drag over the galaxy map into camera deltas: the pointer is projected onto the map's ground
/// plane (y = 0), each frame of a drag raises the change, and a release starts a glide that slows down per fixed
/// step. Drags start only on the home screen, away from interface elements, with no popup open.
/// </summary>
public class MenuInputManager : Singleton<MenuInputManager>
{
    private List<SceneObject> _blockTokensDrag = new();
    private Vector3 _lastPosition;
    private Vector3 _lastFramePosition;
    private Vector3 _startPosition;
    private bool _isDragging;
    private Camera? _mainCamera;

    public override bool IsDontDestroyOnLoad => false;

    public MenuCameraController? MenuCameraController { get; set; }

    /// <summary>Slowing of the glide per second.</summary>
    public float KineticDeceleration { get; set; } = 0.5f;

    public event Action? OnDragStart;

    public event Action<Vector3>? OnDragged;

    public bool IsDragging => _isDragging;

    public IReadOnlyList<SceneObject> BlockTokensDrag => _blockTokensDrag;

    /// <summary>Whether the tutorial's overlay holds the input (its dialogue box or dim layer shows).</summary>
    public static bool TutorialBlocksInput => Drom.Tutorial.TutorialOverlay.Instance is { } overlay && overlay.ShouldBlockInput.CurrentValue;

    protected override void OnStart()
    {
        _blockTokensDrag = new List<SceneObject>();
        _mainCamera = Camera.Main;
    }

    private Camera? MainCamera => _mainCamera.IsAlive() ? _mainCamera : _mainCamera = Camera.Main;

    public void SubscribeBlockerDrag(SceneObject token)
    {
        if (!_blockTokensDrag.Contains(token)) _blockTokensDrag.Add(token);
    }

    public void UnsubscribeBlockerDrag(SceneObject token) => _blockTokensDrag.Remove(token);

    public bool IsTapped =>
        Input.GetMouseButton(0) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase != TouchPhase.Ended) || _blockTokensDrag.Count > 0;

    public bool IsMainScreen => MainMenuScreenManager.Instance?.CurrentScreenId == ID.MenuScreen.Galaxy;

    /// <summary>
    /// True when an interface element (world ray casters left out) is under the pointer. A planet alone does not
    /// count, and a button lying over a planet does.
    /// </summary>
    public bool PointerOverUIObject
    {
        get
        {
            var ui = UiSystem.CurrentOrNull;
            if (ui is null) return false;
            var p = GetPointerPosition();
            return ui.Events.IsPointOverUi(new Vector2(p.X, ui.ScreenSize.Y - p.Y));
        }
    }

    /// <summary>Logical pixels, y down.</summary>
    public Vector2 GetPointerPosition() => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;

    public bool CheckPointerDown() => Input.TouchCount > 0 ? Input.GetTouch(0).Phase == TouchPhase.Began : Input.GetMouseButtonDown(0);

    public bool CheckPointerUp() => Input.TouchCount > 0 ? Input.GetTouch(0).Phase == TouchPhase.Ended : Input.GetMouseButtonUp(0);

    protected override void OnUpdate()
    {
        if (CheckPointerDown() && _blockTokensDrag.Count == 0 && !PointerOverUIObject && IsMainScreen && !TutorialBlocksInput
            && MainMenuScreenManager.Instance is { HasPopups: false })
        {
            StopAllRoutines();
            if (!TryGroundPoint(out var p)) return;
            _startPosition = _lastPosition = _lastFramePosition = p;
            OnDragStart?.Invoke();
            _isDragging = true;
        }

        if (CheckPointerUp() && _isDragging)
        {
            if (_blockTokensDrag.Count == 0)
            {
                var v = _lastFramePosition - _lastPosition;
                if (MenuCameraController is { } rig && rig.IsInSoftBorder(v)) v = new Vector3(0f, 0f, 1f);
                StartRoutine(KineticDecelerationRoutine(v));
            }
            _isDragging = false;
        }
        else if (_isDragging && _blockTokensDrag.Count == 0 && TryGroundPoint(out var p))
        {
            _lastFramePosition = _lastPosition;
            OnDragged?.Invoke(_lastPosition - p);
            _lastPosition = p;
        }
    }

    /// <summary>The pointer's ground point relative to the camera, y set to 0; false when the ray misses the plane.</summary>
    private bool TryGroundPoint(out Vector3 point)
    {
        point = default;
        var camera = MainCamera;
        if (camera is null) return false;
        var ray = camera.ScreenPointToRay(GetPointerPosition());
        var direction = Vector3.Normalize(ray.Direction);
        if (MathF.Abs(direction.Y) < 1e-6f) return false;
        var distance = -ray.Origin.Y / direction.Y;
        if (distance < 0f) return false;
        var hit = ray.Origin + direction * distance;
        point = hit - camera.Transform.Position;
        point.Y = 0f;
        return true;
    }

    public IEnumerator KineticDecelerationRoutine(Vector3 velocity)
    {
        if (IsTapped) yield break;
        var v = ClampLength(velocity, 0.3f);
        if (MenuCameraController is { } rig && rig.IsInSoftBorder(v))
            v = rig.AdjustVelocityToSoftBorder(ClampLength(v, 0.2f));
        while (true)
        {
            if (v.LengthSquared() <= float.Epsilon)
            {
                OnDragged?.Invoke(Vector3.Zero);
                yield break;
            }
            v *= 1f - KineticDeceleration * GameTime.DeltaTime;
            OnDragged?.Invoke(v);
            yield return WaitFixedStep.Instance;
        }
    }

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        var length = v.Length();
        return length > max ? v * (max / length) : v;
    }
}
