namespace Deskrunner.Platform.Core;

/// <summary>
/// A node of the scene tree: name, tag, shown or hidden, a transform and components. An object is hidden in the
/// hierarchy when it or any parent is hidden; hidden objects get no engine calls.
/// </summary>
public sealed class GameObject
{
    /// <summary>The tag every object starts with.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    // Kept up to date when this object or a parent is shown, hidden, re-parented or destroyed, so the frame's
    // passes ask a flag instead of walking the parent chain.
    private bool _activeInHierarchy = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Tag compared as exact text by find-by-tag and by contact handlers.</summary>
    public string Tag { get; set; } = Untagged;

    public Scene Scene { get; }
    public Transform Transform { get; }

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            RefreshActiveInHierarchy();
        }
    }

    private bool _destroyed;

    /// <summary>Shown flag of this object alone.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are shown and none of them is destroyed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public GameObject? Parent => Transform.Parent?.GameObject;
    public int ChildCount => Transform.ChildCount;
    public GameObject GetChild(int index) => Transform.GetChild(index).GameObject;

    /// <summary>Shows or hides the object. Hiding ends the delayed routines of its and its children's components.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
        if (!value) Scene.OnHidden(this);
        else Scene.OnShown(this);
    }

    internal void OnReparented()
    {
        RefreshActiveInHierarchy();
        Scene.OnReparented(this);
    }

    // Works this object's flag out from its parent's and passes it down to the children whose flag changes.
    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent?.GameObject;
        var active = _activeSelf && !_destroyed && (parent == null || parent._activeInHierarchy);
        if (active == _activeInHierarchy) return;
        _activeInHierarchy = active;
        for (var i = 0; i < ChildCount; i++) GetChild(i).RefreshActiveInHierarchy();
    }

    /// <summary>Attaches a new component. In a live scene its created hook runs at once if the object is shown.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T { GameObject = this };
        _components.Add(c);
        Scene.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < ChildCount; i++)
        {
            var found = GetChild(i).GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds a direct or deeper child by name, depth first.</summary>
    public GameObject? FindChild(string name)
    {
        for (var i = 0; i < ChildCount; i++)
        {
            var child = GetChild(i);
            if (child.Name == name) return child;
            var deeper = child.FindChild(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    internal bool IsSelfOrDescendantOf(GameObject root) => Transform.IsChildOf(root.Transform);

    public override string ToString() => Name;
}
