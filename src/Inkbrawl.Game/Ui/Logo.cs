using System.Collections;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>The start-up scene: shows the logo for a second, then loads the game.</summary>
public sealed class Logo : Behaviour
{
    protected override void Start() => StartCoroutine(LoadGame());

    IEnumerator LoadGame()
    {
        yield return new WaitForSeconds(1f);
        SceneLoader.LoadScene(GameBoot.GameScene);
    }
}
