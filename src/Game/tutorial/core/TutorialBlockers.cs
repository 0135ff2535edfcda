using R3;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Tutorial
{
    /// <summary>Keeps a control off until the tutorial has reached <see cref="blockedUntil"/>.</summary>
    public abstract class TutorialBlockerBase : Behaviour
    {
        // Scene data, named as the scenes write it.
#pragma warning disable IDE1006
        public TutorialStep blockedUntil { get; set; }
#pragma warning restore IDE1006

        private IDisposable? _disposable;

        public abstract void SetBlockState(bool isEnabled);

        protected override void OnCreate()
        {
            base.OnCreate();
            // A scene built without the tutorial (tests, galleries) has nothing to wait for.
            if (TutorialManager.Instance is not { IsFinished: true } manager)
            {
                SetBlockState(true);
                return;
            }
            var until = (int)blockedUntil;
            _disposable = manager.ActiveTutorialStep
                .Select(step => (int)step >= until)
                .DistinctUntilChanged()
                .Subscribe(SetBlockState);
        }

        protected override void OnDestroy()
        {
            _disposable?.Dispose();
            _disposable = null;
            base.OnDestroy();
        }
    }

    /// <summary>Switches one component on and off with the tutorial.</summary>
    public sealed class TutorialDisabledComponent : TutorialBlockerBase
    {
#pragma warning disable IDE1006
        public Behaviour? componentToDisable { get; set; }
#pragma warning restore IDE1006

        public override void SetBlockState(bool isEnabled)
        {
            if (componentToDisable is not null) componentToDisable.Enabled = isEnabled;
        }
    }

    /// <summary>Switches several components on and off with the tutorial, in list order.</summary>
    public sealed class TutorialDisabledComponents : TutorialBlockerBase
    {
#pragma warning disable IDE1006
        public List<Behaviour> componentsToDisable { get; set; } = new();
#pragma warning restore IDE1006

        public override void SetBlockState(bool isEnabled)
        {
            foreach (var component in componentsToDisable) component.Enabled = isEnabled;
        }
    }
}

namespace Tutorial
{
    /// <summary>Keeps a button from being pressed until the tutorial has reached its step.</summary>
    public sealed class TutorialDisableButton : Drom.Tutorial.TutorialBlockerBase
    {
        private Button? _button;

        public Button? Button
        {
            get => _button ??= GetComponent<Button>();
            set => _button = value;
        }

        public override void SetBlockState(bool isEnabled)
        {
            if (Button is { } button) button.Interactable = isEnabled;
        }
    }
}
