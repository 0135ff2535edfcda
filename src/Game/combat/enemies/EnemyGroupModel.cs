using Drom.Movement;
using Zephrane.Engine;

namespace Drom.Enemy;

// Least version for the mission run's preload; the enemies issue completes it.
public class EnemyGroupModel : Behaviour
{
    private Group? _group;

    public string Id { get; set; } = string.Empty;

    public Group? Group => _group ??= Owner.GetComponent<Group>();
}
