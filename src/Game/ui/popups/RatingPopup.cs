using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>Asks for one to five stars; confirm rates, later puts it off, never puts it off for good.</summary>
public class RatingPopup : Popup
{
    private IRatingViewModel? _ratingViewModel;
    private int _rating;

    public Image[] FullStars { get; set; } = [];

    public Animator? StarAnimation { get; set; }

    public Button? ButtonConfirm { get; set; }

    public Button? ButtonNever { get; set; }

    public Button? ButtonLater { get; set; }

    public Button[] ButtonStars { get; set; } = [];

    public Button[] ButtonFilledStars { get; set; } = [];

    /// <summary>0 while no star was chosen.</summary>
    public int Rating => _rating;

    /// <summary>The rating rules; the menu's when not set.</summary>
    public IRatingViewModel? RatingViewModel
    {
        get => _ratingViewModel ?? MainMenuScreenManager.Instance?.RatingViewModel;
        set => _ratingViewModel = value;
    }

    protected override void OnStart()
    {
        ButtonConfirm?.OnClick.AddListener(Confirm);
        ButtonNever?.OnClick.AddListener(Never);
        ButtonLater?.OnClick.AddListener(Later);
        for (var i = 0; i < ButtonStars.Length; i++)
        {
            var stars = i + 1;
            ButtonStars[i].OnClick.AddListener(() => Rate(stars));
        }
        for (var i = 0; i < ButtonFilledStars.Length; i++)
        {
            var stars = i + 1;
            ButtonFilledStars[i].OnClick.AddListener(() => Rate(stars));
        }
    }

    public void Show()
    {
        _rating = 0;
        updateUI();
        Owner.SetActive(true);
        if (ButtonConfirm is not null) ButtonConfirm.Interactable = false;
    }

    public void Rate(int rating)
    {
        Log.Info(string.Format("rate {0}", rating), this);
        _rating = rating;
        StarAnimation?.SetTrigger("Close");
        if (ButtonConfirm is not null) ButtonConfirm.Interactable = true;
        updateUI();
    }

    public void Confirm()
    {
        RatingViewModel?.Rate(_rating);
        Close(false).Forget();
    }

    public void Later() => Close(false).Forget();

    public void Never()
    {
        RatingViewModel?.SetNever();
        Close(false).Forget();
    }

    /// <summary>Re-applies the stars: the first <see cref="Rating"/> are full.</summary>
#pragma warning disable IDE1006 // the name other code calls
    public void updateUI()
#pragma warning restore IDE1006
    {
        for (var i = 0; i < FullStars.Length; i++) FullStars[i].Enabled = i < _rating;
    }
}

public static partial class PopupTemplates
{
    private static ObjectTemplate? _ratingPopup;

    public static ObjectTemplate RatingPopup => _ratingPopup ??= new ObjectTemplate("RatingPopup", BuildRatingPopup);

    private static void BuildRatingPopup(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = BuildShell(obj, new Vector2(480, 440));
        AddHeadline(panel, UiText.Translate("popup_rating_title"));
        panel.Add("Message", m => m.Top(60, 34, 34, 84).Text(UiText.Translate("popup_rating_message"), 21, theme.TextDim));
        var sheet = UiIcons.Sheet;
        var emptyStars = new Button[5];
        var fullStars = new Image[5];
        panel.Add("Stars", row => row.Top(72, 40, 40, 160).Horizontal(10, default, UiAlignment.Center, expandWidth: true).With(r =>
        {
            for (var i = 0; i < 5; i++)
            {
                var star = r.Add("Star" + (i + 1)).LayoutSize(preferredWidth: 64, preferredHeight: 64)
                    .Sprite(sheet.Get(UiIcons.Star)!, new Color(0.25f, 0.32f, 0.45f, 1f));
                emptyStars[i] = star.Object.Add<Button>(b => b.TargetGraphic = star.Get<Image>());
                var full = star.Add("Full").Fill().Sprite(sheet.Get(UiIcons.Star)!, Color.FromHex("#FFD24A"));
                fullStars[i] = full.Get<Image>();
                fullStars[i].RaycastTarget = false;
                fullStars[i].Enabled = false;
            }
        }));
        UiNode confirm = null!, later = null!, never = null!;
        panel.Add("Confirm", c => confirm = AddButton(c, "ConfirmButton", UiText.Translate("popup_rating_confirm"), primary: true).Fill());
        confirm.Parent!.At(UiAnchor.Bottom, 0, 120, 300, 60);
        panel.Add("Later", l => later = AddButton(l, "LaterButton", UiText.Translate("popup_rating_later"), primary: false).Fill());
        later.Parent!.At(UiAnchor.BottomLeft, 40, 40, 190, 52);
        panel.Add("Never", n => never = AddButton(n, "NeverButton", UiText.Translate("popup_rating_never"), primary: false).Fill());
        never.Parent!.At(UiAnchor.BottomRight, -40, 40, 190, 52);
        obj.Add<RatingPopup>(p =>
        {
            p.FullStars = fullStars;
            p.ButtonStars = emptyStars;
            p.ButtonConfirm = confirm.Get<Button>();
            p.ButtonLater = later.Get<Button>();
            p.ButtonNever = never.Get<Button>();
        });
    }
}
