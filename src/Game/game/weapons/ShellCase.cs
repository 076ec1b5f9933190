using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Game.Weapons;

/// <summary>A pooled shell case: takes the ejection force, spins until it first touches something, returns after 4 s.</summary>
public class ShellCase : Behaviour, IPoolObject
{
    public Rigidbody? _rigidbody; // the prefab's, else found on first use
    public float returnTime = 4f;
    public float _time;
    public bool isThrow;
    public Vector3 pos = Vector3.UnitX;
    public Vector3 force = Vector3.UnitY;
    public float rotateForce = 10f;

    [NotInFile]
    public ObjectPool? pool { get; set; } // set by the pool that made it

    public void ThrowShellCase(Vector3 force, Vector3 point)
    {
        pos = point;
        this.force = force;
        Body?.AddForce(force);
        rotateForce = RandomHelper.Source.Range(30f, 200f);
        isThrow = true;
    }

    private Rigidbody? Body => _rigidbody != null ? _rigidbody : _rigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate() => Step(TimeHelper.deltaTime);

    /// <summary>One physics step with the game clock's frame time.</summary>
    public void Step(float dt)
    {
        if (isThrow)
            Body?.AddRelativeTorque(new Vector3(-1f, 0f, 0f) * rotateForce);
        if (_time >= returnTime)
        {
            ReturnToPool();
            return;
        }

        _time += dt;
    }

    private void OnCollisionEnter(Collision collision) => isThrow = false;

    public void ReturnToPool()
    {
        _time = 0f;
        isThrow = false;
        if (Body != null)
            Body.velocity = Vector3.Zero;
        if (pool != null)
            pool.ReturnObject(gameObject);
        else
            gameObject.SetActive(false);
    }

    public void OnGetObjectFromPool()
    {
    }
}

/// <summary>A scene ejector: makes one shell case from a template and destroys it after 4 s.</summary>
public class ShellCaseBuild : Behaviour
{
    public GameObject? prefab;
    public Vector3 addForcePos = new(-1f, -1f, 2f);
    public Vector3 addForceMin = new(0.5f, 0.5f, 0f);
    public Vector3 addForceMax = new(1f, 1f, 0f);

    public void CreateShellCase()
    {
        if (prefab == null)
            return;
        IRandomSource r = RandomHelper.Source;
        GameObject go = Instantiate(prefab, transform.position, transform.rotation);
        go.transform.eulerAngles += new Vector3(-r.Range(0f, 30f), r.Range(0f, 30f), 0f);
        var local = new Vector3(r.Range(addForceMin.X, addForceMax.X), r.Range(addForceMin.Y, addForceMax.Y), r.Range(addForceMin.Z, addForceMax.Z));
        go.GetComponent<ShellCase>()?.ThrowShellCase(Vector3.Transform(local, transform.rotation), transform.position + addForcePos);
        Destroy(go, 4f);
    }
}
