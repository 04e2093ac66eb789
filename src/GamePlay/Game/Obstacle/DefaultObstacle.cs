namespace GamePlay.Game.Obstacle;

/// <summary>A piece of a ready-made obstacle model; it shows no label.</summary>
public sealed class DefaultObstacle : BaseObstacle
{
    protected override void OnHpChange(int hp)
    {
        CalcCurrHp();
        if (hp > 0)
        {
            return;
        }

        Fall();
    }
}
