using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>The vehicle's life: the first driver killed ends the battle.</summary>
public class Driver : ComponentUnit
{
    /// <summary>Mount point of the driver's own weapon.</summary>
    public Transform? weaponPoint;

    /// <summary>Hit effect, inactive on the template.</summary>
    public GameObject? hit;

    /// <summary>Stain shown where a weapon struck, inactive on the template.</summary>
    public GameObject? bloodstain;

    /// <summary>Marker shown when the driver touched the floor, inactive on the template.</summary>
    public GameObject? fail;

    /// <summary>The driver's own weapon instance, set at run time.</summary>
    public GameObject? weaponEntity;
}
