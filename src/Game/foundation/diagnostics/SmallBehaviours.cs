using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Vellmar
{
    /// <summary>Raises <see cref="OnDeath"/> when its component is destroyed.</summary>
    public sealed class LifeTracker : Behaviour
    {
        public event EventHandler? OnDeath;

        protected override void OnDestroy() => OnDeath?.Invoke(this, EventArgs.Empty);
    }

    public static class LifeTrackerUtility
    {
        /// <summary>The object's tracker, added when it has none.</summary>
        public static LifeTracker GetLifeTracker(this SceneObject obj) => obj.GetOrAddComponent<LifeTracker>();
    }

    /// <summary>Writes prefix + the app's version + postfix into the sibling label when it starts.</summary>
    public sealed class VersionInserter : DependendBehaviour<Label>
    {
        public string Prefix { get; set; } = "v ";

        public string Postfix { get; set; } = "-PreAlpha";

        protected override void OnStart()
        {
            if (Dependency is { } label) label.Text = Prefix + AppInfo.Version + Postfix;
        }
    }

    /// <summary>Quits the app on the frame its key goes down.</summary>
    public sealed class KeyToExit : Behaviour
    {
        public Key Key { get; set; } = Key.Escape;

        protected override void OnUpdate()
        {
            if (Input.GetKeyDown(Key)) AppInfo.Quit();
        }
    }

    /// <summary>Quits the app in any frame in which Escape (the back key) is held.</summary>
    public sealed class PressEscapeToCloseApp : Behaviour
    {
        protected override void OnUpdate()
        {
            if (Input.GetKey(Key.Escape)) AppInfo.Quit();
        }
    }

    /// <summary>Removes its own object when it starts, unless switched off.</summary>
    public sealed class InBuildRemover : Behaviour
    {
        public bool IsActive { get; set; } = true;

        protected override void OnStart()
        {
            if (IsActive) Owner.Destroy();
        }
    }
}

namespace Vellmar.Structures
{
    /// <summary>A settings asset that lists items.</summary>
    public abstract class ScriptableList<T>
    {
        public abstract List<T> Items { get; }
    }
}

namespace Vellmar.Attributes
{
    /// <summary>Marks a scene value as read-only in editors; no effect at run time.</summary>
    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class ReadOnlyAttribute : Attribute
    {
    }
}

namespace Drom.Util
{
    /// <summary>
    /// Kept for the scenes that carry it. The engine draws every mesh on its own and has no static batching,
    /// so there is nothing to combine when it starts.
    /// </summary>
    public sealed class BatchStaticallyOnStart : Zephrane.Engine.Behaviour
    {
    }
}
