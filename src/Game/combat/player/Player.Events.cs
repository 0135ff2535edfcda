namespace Drom.Player;

public sealed partial class Player
{
    private partial void BindEvents()
    {
    }

    private partial void UnbindEvents()
    {
    }

    /// <summary>Back after a continue: half health, full shields; colliders and guns 3 s later.</summary>
    public void Respawn()
    {
    }
}
