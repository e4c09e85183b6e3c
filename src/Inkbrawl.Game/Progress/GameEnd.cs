using Inkbrawl.Platform;

namespace Inkbrawl.Game.Progress;

/// <summary>The result screen shown after a battle.</summary>
public class GameEnd : Behaviour
{
    public GameObject? victory;
    public GameObject? defeat;

    public void ShowVictory()
    {
        victory?.SetActive(true);
        defeat?.SetActive(false);
    }

    public void ShowDefeat()
    {
        victory?.SetActive(false);
        defeat?.SetActive(true);
    }
}
