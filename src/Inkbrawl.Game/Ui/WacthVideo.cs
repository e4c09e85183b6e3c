using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>Asks the player to confirm a rewarded video before a free upgrade.</summary>
public class WacthVideo : Behaviour
{
    public Action<bool>? callback;

    public void Show(Action<bool> cb)
    {
        callback = cb;
        gameObject.SetActive(true);
    }
}
