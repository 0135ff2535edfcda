using Vellmar.Structures;

namespace Drom.Main;

/// <summary>The mission's score: created with the mission scene at 0, gone with it.</summary>
public sealed class PointsController : DynamicSingleton<PointsController>
{
    private int _points;

    public override bool IsDontDestroyOnLoad => false;

    /// <summary>Raised on creation with 0 and on every change with the new total.</summary>
    public event Action<int>? OnPointsUpdate;

    public int Points => _points;

    protected override void OnCreate()
    {
        base.OnCreate();
        _points = 0;
        OnPointsUpdate?.Invoke(_points);
    }

    public void UpdatePoints(int pointsToAdd)
    {
        _points += pointsToAdd;
        OnPointsUpdate?.Invoke(_points);
    }
}
