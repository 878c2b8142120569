/*
 * Copies a scene object and its descendants in three passes that must keep their order. CopyTree
 * builds the new objects and records each original with its copy in a shared map. Remap then uses
 * the complete map to redirect component fields, and only after that do the activation hooks run,
 * so a hook never sees a half-linked tree.
 */
using System.Reflection;

namespace Engine.Core;

/// <summary>Deep copy of a scene object tree, with references inside the tree remapped.</summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject template, Transform? parent)
    {
        if (template.IsDestroyed) throw new InvalidOperationException("Cannot clone a destroyed object.");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component original, Component copy)>();
        var root = CopyTree(template, parent, template.Name + "(Clone)", map, copies);

        foreach (var (_, copy) in copies) Remap(copy, map);
        // Lifecycle only after every reference is in place, as if the copy had been built by hand.
        World.ForEachInSubtree(root, o =>
        {
            if (!o.ActiveInHierarchy) return;
            // Iterates over a snapshot because a hook may add components to this list.
            foreach (var c in o.ComponentList.ToArray()) c.OnHierarchyActivated();
        });
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, Transform? parent, string name,
        Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var copy = new SceneObject(name) { Layer = source.Layer };
        copy.ActiveSelfField = source.ActiveSelf;
        if (parent != null) copy.Transform.SetParent(parent, false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.ComponentList)
        {
            // Destroyed components and children get no map entry, so a field that refers to one
            // keeps pointing at the original.
            if (component.IsDestroyed) continue;
            // The copy is memberwise: until Remap runs its references still point into the source
            // tree, and arrays or lists it holds stay shared with the original.
            var c = component.CopyDetached();
            c.Attach(copy);
            copy.ComponentList.Add(c);
            World.Register(c);
            map[component] = c;
            copies.Add((component, c));
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            var child = source.Transform.GetChild(i).SceneObject;
            if (!child.IsDestroyed) CopyTree(child, copy.Transform, child.Name, map, copies);
        }
        return copy;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        // Climbs the base types one by one because reflection does not return inherited private
        // fields. It stops before Component, whose own state CopyDetached and Attach have already
        // set.
        for (var type = copy.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = field.FieldType;
                // The declared type decides, so a reference held in an object, interface or list
                // field is left as it is.
                if (ft != typeof(SceneObject) && ft != typeof(Transform) && !typeof(Component).IsAssignableFrom(ft)) continue;
                var value = field.GetValue(copy);
                // A field naming a child of the template now names that child's copy; one naming
                // an object outside the tree is not in the map and stays unchanged.
                if (value != null && map.TryGetValue(value, out var replacement)) field.SetValue(copy, replacement);
            }
        }
    }
}
