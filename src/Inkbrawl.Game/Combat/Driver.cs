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

    /// <summary>The visible parts, tinted red when the driver dies.</summary>
    public Renderer[] bodys = [];

    /// <summary>The driver's own weapon instance, set at run time.</summary>
    public GameObject? weaponEntity;

    bool IsEnemyDriver
    {
        get
        {
            var enemy = GameManager.instance?.enemyCreater;
            return enemy != null && enemy.driver == this;
        }
    }

    /// <summary>Mounts a random long weapon; the enemy takes a short one half of the time.</summary>
    public void RandomLongWeapon(bool randomAngle)
    {
        if (IsEnemyDriver)
        {
            if (GameRandom.Range(0f, 1f) > 0.5f)
            {
                RandomShortWeapon(randomAngle);
                return;
            }
            randomAngle = true;
        }
        CreateWeapon(EquipmentManager.instance?.RandomEquipment(EquipmentType.LongSharpWeapon), randomAngle);
    }

    /// <summary>Mounts a random short weapon, avoiding the flail where a second or third draw allows.</summary>
    public void RandomShortWeapon(bool randomAngle)
    {
        var catalogue = EquipmentManager.instance;
        var go = catalogue?.RandomEquipment(EquipmentType.ShortSharpWeapon);
        if (go?.Name == "MeteorHammer")
        {
            go = catalogue?.RandomEquipment(EquipmentType.ShortSharpWeapon);
            if (go?.Name == "MeteorHammer") go = catalogue?.RandomEquipment(EquipmentType.ShortSharpWeapon);
        }
        CreateWeapon(go, randomAngle);
    }

    public void CreateWeapon(Template? go, bool randomAngle)
    {
        if (go is null || weaponPoint is null) return;
        var instance = go.Instantiate(weaponPoint);
        weaponEntity = instance;
        instance.GetComponent<Weapon>()?.ConnectDriver(this);
        instance.name = go.Name;
        var enemy = IsEnemyDriver;
        if (randomAngle)
        {
            var sharpType = instance.GetComponent<SharpWeapon>()?.type;
            int r;
            if (!enemy) r = GameRandom.Range(0, 4);
            else if (sharpType == SharpWeaponType.Long) r = GameRandom.Range(1, 3);
            else r = GameRandom.Range(0, 3);
            if (r == 2) instance.transform.RotateZ(25f);
            else if (r == 1) instance.transform.RotateZ(15f);
        }
        if (enemy)
        {
            instance.layer = Definition.enemyWeaponLayer;
            var area = instance.GetComponent<SharpWeapon>()?.deadlyArea;
            if (area is not null) area.gameObject.layer = Definition.enemyImpactLayer;
        }
    }
}
