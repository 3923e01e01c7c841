using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Holds the scene in its intro state and starts the run when the intro ends.</summary>
public sealed class CameraStart : Component
{
    public EnemySpawner? timer;
    public ThirdPersonController? movement;
    public SceneObject? UI;
    public SceneObject? gameplayCamera;

    /// <summary>The walking and sprinting speed of a run.</summary>
    internal const float RunSpeed = 3f;

    protected override void OnStart()
    {
        if (timer is not null)
        {
            timer.Enabled = false;
        }

        if (movement is not null)
        {
            movement.Enabled = false;
        }

        UI?.SetActive(false);
        gameplayCamera?.SetActive(false);
    }

    [Callable]
    public void StartGamePlay()
    {
        timer?.Delay();
        if (movement is not null)
        {
            movement.Enabled = true;
        }

        UI?.SetActive(true);
        gameplayCamera?.SetActive(true);
        if (movement is not null)
        {
            movement.MoveSpeed = RunSpeed;
            movement.SprintSpeed = RunSpeed;
        }
    }
}
