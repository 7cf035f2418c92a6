using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Vehicles;

/// <summary>The small steps every vehicle template is put together with: a named child at a local position, a
/// part that starts hidden, a box collider and a child that shows a mesh.</summary>
internal static class PartKit
{
    internal static GameObject Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        return go;
    }

    /// <summary>A trailer's root: placed, with a rigid body of the trailers' drag and the given mass and centre of mass.</summary>
    internal static (GameObject root, Rigidbody rb) TrailerRoot(string name, Vector3 pos, Quaternion rot, Transform? parent, float mass, Vector3 centreOfMass)
    {
        var root = new GameObject(name, parent);
        root.transform.SetPositionAndRotation(pos, rot);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.drag = 0.01f;
        rb.angularDrag = 0.3f;
        rb.centerOfMass = centreOfMass;
        return (root, rb);
    }

    internal static GameObject Hidden(GameObject go) => ContentKit.Hidden(go);

    internal static void Box(GameObject go, Vector3 centre, Vector3 size)
    {
        var b = go.AddComponent<BoxCollider>();
        b.center = centre;
        b.size = size;
    }

    internal static GameObject Mesh(GameObject parent, string name, Mesh mesh, Vector3? at = null)
    {
        var go = Child(parent.transform, name, at ?? Vector3.Zero);
        go.AddComponent<MeshRenderer>().mesh = mesh;
        return go;
    }
}
