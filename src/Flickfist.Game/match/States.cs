namespace Flickfist.Game;

/// <summary>The match states; no state is ever saved.</summary>
public enum States
{
    Menu = 0,
    FindingPlayer = 1,
    CoinFlip = 2,
    PlayerFlick = 3,
    EnemyFlick = 4,
    PlayerDrop = 5,
    EnemyDrop = 6,
    DamagePlayer = 7,
    DamageEnemy = 8,
    RoundOver = 9,
    GameEnd = 10,
}
