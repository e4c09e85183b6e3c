using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>
/// Dresses a driver in its side's colours once the vehicles are built, with a shape cue that needs no colour:
/// the player's helmet has a star, the enemy's horns.
/// </summary>
public sealed class DriverLook : Behaviour
{
    public ShapeRenderer? helmet;
    public ShapeRenderer? torso;
    public GameObject? playerCrest;
    public GameObject? enemyHorns;

    public bool enemy { get; private set; }

    protected override void Start()
    {
        var gm = GameManager.instance;
        var driver = GetComponent<Combat.Driver>();
        Apply(gm != null && driver != null && gm.enemyCreater != null && gm.enemyCreater.driver == driver);
    }

    public void Apply(bool isEnemy)
    {
        enemy = isEnemy;
        if (helmet != null)
        {
            helmet.color = isEnemy ? Palette.EnemyHelmet : Palette.PlayerHelmet;
            helmet.gradientTopColor = isEnemy ? Palette.EnemyHelmetTop : Palette.PlayerHelmetTop;
        }
        if (torso != null)
        {
            torso.color = isEnemy ? Palette.EnemySuit : Palette.PlayerSuit;
            torso.gradientTopColor = isEnemy ? Palette.EnemySuitTop : Palette.PlayerSuitTop;
        }
        playerCrest?.SetActive(!isEnemy);
        enemyHorns?.SetActive(isEnemy);
    }
}
