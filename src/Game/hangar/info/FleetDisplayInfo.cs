using System.Numerics;
using Drom.Localization;
using Drom.SaveLoad;
using Drom.UI.Inventory;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI.Info;

/// <summary>Where a help page's text goes: a text field placed in the scene, or attached above or below the highlight.</summary>
public enum TextOrientation
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
    TopUnclamped = 100,
    BottomUnclamped = 101,
}

/// <summary>One help page: the rectangle it highlights, its text's key and where the text goes.</summary>
public sealed class FleetDisplayPageData
{
    public FleetDisplayPageData(RectTransform positionReference, string descriptionText, TextOrientation textOrientation)
    {
        PositionReference = positionReference;
        DescriptionText = descriptionText;
        TextOrientation = textOrientation;
    }

    public RectTransform PositionReference { get; }

    public string DescriptionText { get; }

    public TextOrientation TextOrientation { get; }
}

/// <summary>Shows, hides and moves the highlight of a help overlay.</summary>
public sealed class FleetDisplayInfoAnimationHandler : Behaviour
{
    public const float StartSize = 2000f;
    private Tween? _fade;
    private Tween? _move;
    private int _generation;

    public Canvas? Canvas { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>The highlight moved onto each page's rectangle.</summary>
    public RectTransform? Mask { get; set; }

    public float MaskAnimationTime { get; set; } = 0.35f;

    public float ShowAnimationTime { get; set; } = 0.25f;

    public float HideAnimationTime { get; set; } = 0.2f;

    /// <summary>From the end of the fade-in to the end of the fade-out.</summary>
    public bool IsShowing { get; private set; }

    protected override void OnCreate()
    {
        CanvasGroup ??= GetComponent<CanvasGroup>();
        Canvas ??= GetComponent<Canvas>();
        if (Canvas is not null) Canvas.Enabled = false;
        if (CanvasGroup is null) return;
        CanvasGroup.Alpha = 0f;
        CanvasGroup.BlocksRaycasts = false;
        CanvasGroup.Interactable = false;
    }

    public async Task Show(RectTransform positionReference)
    {
        var generation = ++_generation;
        if (Canvas is not null) Canvas.Enabled = true;
        if (Mask is not null)
        {
            _move?.Kill();
            Mask.AnchorMin = Mask.AnchorMax = Mask.Pivot = new Vector2(0.5f, 0.5f);
            Mask.AnchoredPosition = Vector2.Zero;
            Mask.SizeDelta = new Vector2(StartSize, StartSize);
        }
        if (CanvasGroup is not null)
        {
            CanvasGroup.BlocksRaycasts = true;
            CanvasGroup.Interactable = true;
        }
        UpdateDisplay(positionReference).Forget();
        await Fade(1f, ShowAnimationTime);
        if (generation == _generation) IsShowing = true;
    }

    public async Task Hide()
    {
        var generation = ++_generation;
        if (CanvasGroup is not null) CanvasGroup.Interactable = false;
        await Fade(0f, HideAnimationTime);
        if (generation != _generation) return;
        if (CanvasGroup is not null) CanvasGroup.BlocksRaycasts = false;
        if (Canvas is not null) Canvas.Enabled = false;
        IsShowing = false;
    }

    /// <summary>Moves the highlight onto the rectangle, then waits as long as the move takes.</summary>
    public async Task UpdateDisplay(RectTransform positionReference)
    {
        if (Mask is not null && Mask.ParentRect is { } parent && Target(parent, positionReference) is var (center, size))
        {
            _move?.Kill();
            var fromCenter = Mask.AnchoredPosition;
            var fromSize = Mask.SizeDelta;
            var mask = Mask;
            _move = Tween.To(() => 0f, k =>
            {
                if (mask.IsDestroyed) return;
                mask.AnchoredPosition = Vector2.Lerp(fromCenter, center, k);
                mask.SizeDelta = Vector2.Lerp(fromSize, size, k);
            }, 1f, MaskAnimationTime).SetEase(Ease.OutCubic);
        }
        await Frames.Delay(TimeSpan.FromMilliseconds(Math.Round(MaskAnimationTime * 1000f)));
    }

    /// <summary>The reference's centre and size in the mask parent's space, the mask anchored at that parent's pivot.</summary>
    private static (Vector2 Center, Vector2 Size)? Target(RectTransform parent, RectTransform reference)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        reference.GetWorldCorners(corners);
        var a = parent.ScreenToLocal(new Vector2(corners[0].X, corners[0].Y));
        var b = parent.ScreenToLocal(new Vector2(corners[2].X, corners[2].Y));
        if (a is not { } min || b is not { } max) return null;
        var offset = new Vector2(parent.Rect.X, parent.Rect.Y) + parent.Rect.Size * 0.5f;
        return ((min + max) * 0.5f - offset, Vector2.Abs(max - min));
    }

    private async Task Fade(float alpha, float duration)
    {
        _fade?.Kill();
        if (CanvasGroup is null) return;
        var fade = CanvasGroup.FadeTo(alpha, duration);
        _fade = fade;
        await fade.AsTask();
    }

    protected override void OnDestroy()
    {
        _fade?.Kill();
        _move?.Kill();
    }
}

/// <summary>One page marker: its inset shows while its page is current.</summary>
public sealed class FleetDisplayInfoMarker : Behaviour
{
    public SceneObject? Inset { get; set; }

    protected override void OnCreate() => Inset?.SetActive(false);

    public void SetActive(bool active) => Inset?.SetActive(active);
}

/// <summary>The pages of a help overlay and their markers.</summary>
public sealed class FleetDisplayPageHandler : Behaviour
{
    private readonly List<FleetDisplayInfoMarker> _markers = new();
    private bool _started;

    public List<FleetDisplayPageData> PageDatas { get; set; } = new();

    public ObjectTemplate? MarkerTemplate { get; set; }

    public SceneObject? MarkerParent { get; set; }

    public int CurrentPage { get; private set; }

    public IReadOnlyList<FleetDisplayInfoMarker> Markers => _markers;

    public bool HasNextPage => CurrentPage + 1 < PageDatas.Count;

    public FleetDisplayPageData CurrentPageData => PageDatas[CurrentPage];

    protected override void OnStart() => CreateMarkers();

    /// <summary>Once: one marker per page; also run by the first page change before the start.</summary>
    private void CreateMarkers()
    {
        if (_started) return;
        _started = true;
        if (MarkerTemplate is not null && MarkerParent is not null)
        {
            foreach (var _ in PageDatas)
            {
                var marker = MarkerTemplate.Instantiate(MarkerParent).GetComponent<FleetDisplayInfoMarker>();
                if (marker is not null) _markers.Add(marker);
            }
        }
        UpdateMarkers();
    }

    public void SetPage(int page)
    {
        CreateMarkers();
        CurrentPage = page;
        UpdateMarkers();
    }

    public void ShowNextPage() => SetPage(CurrentPage + 1);

    private void UpdateMarkers()
    {
        for (var i = 0; i < _markers.Count; i++) _markers[i].SetActive(i == CurrentPage);
    }
}

/// <summary>The description labels of a help overlay.</summary>
public sealed class FleetDisplayTextHandler : Behaviour
{
    /// <summary>A label for one orientation.</summary>
    public sealed record TextComponent(TextOrientation Orientation, Label Text);

    public List<TextComponent> TextComponents { get; set; } = new();

    /// <summary>The gap between an attached text and its rectangle.</summary>
    public float Margin { get; set; } = 40f;

    public void ClearTexts()
    {
        foreach (var component in TextComponents) component.Text.Text = string.Empty;
    }

    public void ShowText(string text, TextOrientation orientation, RectTransform positionReference)
    {
        var component = TextComponents.FirstOrDefault(c => c.Orientation == orientation);
        if (component is null)
        {
            // A page without a label for its orientation shows no text rather than failing the overlay.
            Log.Warning("No help text field for " + orientation, this);
            return;
        }
        var label = component.Text;
        label.Text = text;
        if ((int)orientation < 100) return;
        var rect = label.Owner.GetComponent<RectTransform>()!;
        label.Owner.SetParent(positionReference.Owner, worldPositionStays: false);
        var top = orientation == TextOrientation.TopUnclamped;
        rect.AnchorMin = new Vector2(rect.AnchorMin.X, top ? 1f : 0f);
        rect.AnchorMax = new Vector2(rect.AnchorMax.X, top ? 1f : 0f);
        rect.Pivot = new Vector2(rect.Pivot.X, top ? 0f : 1f);
        label.Alignment = top ? TextAlignment.Bottom : TextAlignment.Top;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, top ? Margin : -Margin);
    }
}

/// <summary>A help overlay: highlight, text and markers per page, advanced by its continue button.</summary>
public sealed class FleetDisplayInfoOverlay : Behaviour
{
    public FleetDisplayInfoAnimationHandler? Animator { get; set; }

    public FleetDisplayPageHandler? PageHandler { get; set; }

    public FleetDisplayTextHandler? TextHandler { get; set; }

    public Button? ContinueButton { get; set; }

    /// <summary>The back stack the overlay registers with; the menu's when not set.</summary>
    public MainMenuScreenManager? Menu { get; set; }

    private MainMenuScreenManager? BackStack => Menu ?? MainMenuScreenManager.Instance;

    protected override void OnStart() => ContinueButton?.OnClick.AddListener(Continue);

    public async Task Show()
    {
        if (PageHandler is null || Animator is null || PageHandler.PageDatas.Count == 0) return;
        PageHandler.SetPage(0);
        BackStack?.AddBackAction(Owner, Hide);
        TextHandler?.ClearTexts();
        var page = PageHandler.CurrentPageData;
        await Animator.Show(page.PositionReference);
        ShowText(page);
    }

    public void Hide() => Animator?.Hide().Forget();

    public void Continue()
    {
        if (PageHandler is null) return;
        if (PageHandler.HasNextPage)
        {
            PageHandler.ShowNextPage();
            UpdatePage(PageHandler.CurrentPageData).Forget();
            return;
        }
        BackStack?.FreeAllOverridingBackActionsForToken(Owner);
        Hide();
    }

    private async Task UpdatePage(FleetDisplayPageData page)
    {
        TextHandler?.ClearTexts();
        if (Animator is not null) await Animator.UpdateDisplay(page.PositionReference);
        // A later page may have been shown meanwhile; only the current one writes its text.
        if (PageHandler is not null && ReferenceEquals(PageHandler.CurrentPageData, page)) ShowText(page);
    }

    private void ShowText(FleetDisplayPageData page) =>
        TextHandler?.ShowText(Localizer.Instance?.Translate(page.DescriptionText) ?? page.DescriptionText, page.TextOrientation, page.PositionReference);

    protected override void OnDestroy() => ContinueButton?.OnClick.RemoveListener(Continue);
}

/// <summary>The hangar's help button: the loadout's help while editing, else the repair help for a ship under repair, else the fleet's.</summary>
public sealed class FleetDisplayInfoButton : ButtonBehaviour
{
    private MainMenuScreen? _screen;

    public FleetDisplay? FleetDisplay { get; set; }

    public FleetDisplayInfoOverlay? InfoOverlayFleet { get; set; }

    public FleetDisplayInfoOverlay? InfoOverlayFleetRepairing { get; set; }

    public FleetDisplayInfoOverlay? InfoOverlayLoadout { get; set; }

    /// <summary>The viewed ship's source; the loaded profile's fleet when not set.</summary>
    public FleetViewModel? Fleet { get; set; }

    protected override void OnStart()
    {
        base.OnStart();
        _screen = FleetDisplay?.Owner.GetComponentInParent<MainMenuScreen>(true);
        if (_screen is not null) _screen.OnClosed += HideAll;
    }

    private void HideAll()
    {
        InfoOverlayFleet?.Hide();
        InfoOverlayFleetRepairing?.Hide();
        InfoOverlayLoadout?.Hide();
    }

    public FleetDisplayInfoOverlay? Choose()
    {
        if (FleetDisplay is { IsShowingEditShipDisplay: true }) return InfoOverlayLoadout;
        var fleet = Fleet ?? FleetDisplay?.FleetViewModel ?? SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel;
        if (fleet?.ViewedShip.Value?.CurrentShipState.Value == ShipState.IsBeingRepaired) return InfoOverlayFleetRepairing;
        return InfoOverlayFleet;
    }

    public override void OnClick() => Choose()?.Show().Forget();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_screen is not null) _screen.OnClosed -= HideAll;
    }
}
