using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>The five-star rating prompt.</summary>
public class Comment : Behaviour
{
    public void CloseBtnOnClick() => gameObject.SetActive(false);
}
