using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>
/// The vehicle's life: a blade, a bullet, the floor or the chasm kills it, and the first driver killed ends the
/// battle. It may hold a weapon of its own, and grabs on to its own side's next body piece if its seat bursts.
/// </summary>
public class Driver : ComponentUnit, ICollisionEnter2DHandler
{
    public static readonly Color DeadTint = new(1f, 0.3f, 0.3f, 1f);
    public const float FailMarkerTilt = 70f;
    public const float HitMarkerDepth = -5f;

    /// <summary>Mount point of the driver's own weapon.</summary>
    public Transform? weaponPoint;

    /// <summary>Hit effect, inactive on the template.</summary>
    public GameObject? hit;

    /// <summary>Stain shown where a weapon struck, inactive on the template.</summary>
    public GameObject? bloodstain;

    /// <summary>Marker shown when the driver touched the floor, inactive on the template.</summary>
    public GameObject? fail;

    /// <summary>Knocked-out look (crossed eyes, stars over the head), inactive on the template.</summary>
    public GameObject? knockedOut;

    /// <summary>The driver's visible parts, tinted red when it dies.</summary>
    public Renderer[] bodys = [];

    /// <summary>The driver's own weapon instance, set at run time.</summary>
    public GameObject? weaponEntity;

    /// <summary>True once killed; a driver is not revived.</summary>
    public bool isDead { get; private set; }

    /// <summary>Survives every blow (the benchmark battles run on for as long as they measure).</summary>
    public bool unbeatable { get; set; }

    bool IsPlayers
    {
        get
        {
            var gm = GameManager.instance;
            return gm != null && gm.geometryCreater != null && gm.geometryCreater.driver == this;
        }
    }

    bool IsEnemys
    {
        get
        {
            var gm = GameManager.instance;
            return gm != null && gm.enemyCreater != null && gm.enemyCreater.driver == this;
        }
    }

    /// <summary>Kills the driver and decides the battle (only the first decision of a battle counts).</summary>
    public void Kill()
    {
        if (unbeatable) return;
        if (!isDead) Log.Info($"Driver down: the {(IsPlayers ? "player's" : IsEnemys ? "enemy's" : "unknown")} driver at {transform.position.X:0.0}, {transform.position.Y:0.0}.");
        isDead = true;
        if (weaponEntity != null)
        {
            if (weaponEntity.GetComponent<Rigidbody2D>() == null) weaponEntity.AddComponent<Rigidbody2D>();
            // Loose from the driver's pose, but still owned by the vehicle.
            weaponEntity.transform.SetParent(transform.parent, true);
        }
        Unconnect();
        var rb = rigid;
        if (rb != null) rb.freezeRotation = false;
        var gm = GameManager.instance;
        if (gm != null)
        {
            if (IsPlayers) gm.GameDefeat();
            else gm.GameVictory();
        }
        foreach (var r in bodys)
            if (r != null) r.material.SetColor(Shader.ColorId, DeadTint);
        knockedOut?.SetActive(true);
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.isGaming) return;
        var other = collision.gameObject;
        var own = coll;
        if (other.CompareTag(Definition.GroundTag) && own != null && own.IsTouching(collision.collider))
        {
            Kill();
            if (fail != null)
            {
                fail.SetActive(true);
                fail.transform.SetParent(transform.parent, true);
                fail.transform.rotation = QuaternionMath.FromEuler(FailMarkerTilt, 0f, 0f);
                fail.transform.localScale = transform.lossyScale;
            }
        }
        var otherBody = collision.rigidbody;
        if (otherBody == null || IsConnecting()) return;
        string wanted = IsEnemys ? Definition.EnemyBodyTag : Definition.BodyTag;
        if (!otherBody.gameObject.CompareTag(wanted)) return;
        var unit = otherBody.gameObject.GetComponent<ComponentUnit>();
        var self = rigid;
        if (unit == null || unit.ignoreConnect || self == null) return;
        if (unit.IsConnect(self) || IsConnect(otherBody)) return;
        Connect(unit);
    }

    /// <summary>Whether any of the driver's joints holds something.</summary>
    public bool IsConnecting()
    {
        var joints = fixedJoints;
        for (int i = 0; i < joints.Length; i++)
            if (joints[i].enabled && joints[i].connectedBody != null) return true;
        return false;
    }

    /// <summary>Shows where a weapon struck, and the stain on the driver.</summary>
    public void ShowFx(Vector3 position)
    {
        var scale = transform.lossyScale;
        if (hit != null)
        {
            hit.SetActive(true);
            hit.transform.localScale = scale;
            hit.transform.SetParent(transform.parent, true);
            hit.transform.position = new Vector3(position.X, position.Y, HitMarkerDepth);
        }
        if (bloodstain != null)
        {
            bloodstain.SetActive(true);
            bloodstain.transform.localScale = scale;
        }
    }

    /// <summary>Mounts a random long weapon; the enemy takes a short one half of the time, and always at an angle.</summary>
    public void RandomLongWeapon(bool randomAngle)
    {
        if (IsEnemys)
        {
            if (GameRandom.value > 0.5f)
            {
                RandomShortWeapon(randomAngle);
                return;
            }
            randomAngle = true;
        }
        var catalogue = EquipmentManager.instance;
        var go = catalogue != null ? catalogue.RandomEquipment(EquipmentType.LongSharpWeapon) : null;
        if (go is not null) CreateWeapon(go, randomAngle);
    }

    /// <summary>Mounts a random short weapon, drawing up to three times to avoid the flail.</summary>
    public void RandomShortWeapon(bool randomAngle)
    {
        var catalogue = EquipmentManager.instance;
        if (catalogue == null) return;
        var go = catalogue.RandomEquipment(EquipmentType.ShortSharpWeapon);
        if (go?.Name == "MeteorHammer") go = catalogue.RandomEquipment(EquipmentType.ShortSharpWeapon);
        if (go?.Name == "MeteorHammer") go = catalogue.RandomEquipment(EquipmentType.ShortSharpWeapon);
        if (go is not null) CreateWeapon(go, randomAngle);
    }

    public void CreateWeapon(Template go, bool randomAngle)
    {
        var instance = Instantiate(go, weaponPoint != null ? weaponPoint : transform);
        Mount(instance, go.Name);
        if (!randomAngle) return;
        var sharp = instance.GetComponent<SharpWeapon>();
        int r = IsEnemys
            ? sharp != null && sharp.type == SharpWeaponType.Long ? GameRandom.Range(1, 3) : GameRandom.Range(0, 3)
            : GameRandom.Range(0, 4);
        if (r == 2) instance.transform.RotateZ(25f);
        else if (r == 1) instance.transform.RotateZ(15f);
    }

    /// <summary>Mounts a weapon at a world position, turned 10 degrees.</summary>
    public void CreateWeapon(Template go, Vector3 position)
    {
        var instance = Instantiate(go, weaponPoint != null ? weaponPoint : transform);
        instance.transform.position = position;
        instance.transform.RotateZ(10f);
        Mount(instance, go.Name);
    }

    void Mount(GameObject instance, string name)
    {
        weaponEntity = instance;
        instance.GetComponent<Weapon>()?.ConnectDriver(this);
        instance.name = name;
        if (!IsEnemys) return;
        instance.layer = Definition.enemyWeaponLayer;
        var sharp = instance.GetComponent<SharpWeapon>();
        if (sharp != null && sharp.deadlyArea != null) sharp.deadlyArea.gameObject.layer = Definition.enemyImpactLayer;
    }
}
