using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>Builds the collect animation service: its own top canvas, the icon container and the pooled icon template.</summary>
public static class CollectAnimationPrefab
{
    public const int CanvasSortOrder = 950;

    public static CollectAnimationManager Create(Scene scene)
    {
        var canvas = UiNode.ScreenCanvas(scene, "CollectAnimations", CanvasSortOrder);
        var container = canvas.Add("CollectContainer").Fill();
        var template = new ObjectTemplate("CollectIcon", icon =>
        {
            icon.AddComponent<RectTransform>().SizeDelta = new Vector2(64f, 64f);
            icon.Add<CanvasGroup>(g => { g.BlocksRaycasts = false; g.Interactable = false; });
            icon.Add<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; });
            icon.Add<CollectAnimation>(a =>
            {
                a.InitialPoolSize = 30;
                a.InitialMoveDuration = 0.3f;
                a.InitialShowDuration = 0.12f;
                a.FlyDuration = 0.7f;
                a.FadeInDuration = 0.15f;
            });
        });
        return canvas.Object.Add<CollectAnimationManager>(m =>
        {
            m.CollectRectTransform = container.Rect;
            m.CollectAnimationTemplate = template.Get<CollectAnimation>();
            // Different progress along x and y bends the flight into an arc.
            m.XCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
            m.YCurve = Curve.Polyline((0f, 0f), (0.3f, 0.55f), (0.6f, 0.86f), (1f, 1f));
        });
    }
}
