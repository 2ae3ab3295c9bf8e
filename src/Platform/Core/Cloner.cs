/*
 * Duplicates a template's object tree in two passes that share one identity-keyed map from each
 * original to its copy. Clone first has CopyTree build the objects, transforms and components,
 * then runs CopyFields over each mapped component. Remap can therefore resolve a reference to any
 * part of the tree, even one built later than the component holding it. Both passes run inside a
 * build scope, so creation and enable callbacks see finished fields.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace NightShift.Platform;

/// <summary>Marks a field that a copy of an object must not take over (runtime bookkeeping of platform components).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>
/// Copies a template hierarchy with its components. Fields are copied one by one; references to objects,
/// transforms or components inside the template (also in arrays and lists) point into the copy; other
/// references (clips, materials, sprites) are shared; arrays and lists are new.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// DeclaredOnly suits the walk up the base types in CopyFields: each level yields its own
    /// fields, private ones included, and none comes up twice.
    /// </summary>
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static SceneObject Clone(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var runtime = template.Runtime;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject root;
        using (runtime.Objects.BuildScope())
        {
            root = CopyTree(template, parent, map);
            // Replaces the placement CopyTree derived from local values, so with null the copy
            // takes the template's Position even under a different parent.
            root.Transform.Position = position ?? template.Transform.Position;
            root.Transform.Rotation = rotation ?? template.Transform.Rotation;
            foreach (var (source, copy) in map.ToArray())
            {
                if (source is Component s) CopyFields(s, (Component)copy, map);
            }
        }
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Runtime, source.Name, parent) { Tag = source.Tag };
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry, so a reference to it is carried over
            // unchanged.
            if (c.IsDestroyed) continue;
            var cc = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"cannot copy {c.GetType().Name}"));
            // Set before attaching, while the component has no object, so the setter cannot reach
            // Activate or Deactivate.
            cc.Enabled = c.Enabled;
            map[c] = cc;
            copy.Attach(cc, runCallbacks: false);
        }
        foreach (var child in source.Transform.Children) CopyTree(child.SceneObject, copy.Transform, map);
        if (!source.ActiveSelf) copy.SetActive(false);
        return copy;
    }

    private static void CopyFields(Component source, Component copy, Dictionary<object, object> map)
    {
        // Stops short of Component, whose private state (owner, Id, created and live flags) must
        // stay the copy's own.
        for (var type = source.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(Fields))
            {
                // A readonly struct or enum field keeps what the copy's constructor gave it;
                // readonly primitives and references are still copied.
                if (field.IsInitOnly && field.FieldType.IsValueType && !field.FieldType.IsPrimitive) continue;
                if (field.IsDefined(typeof(NotCopiedAttribute))) continue;
                var value = field.GetValue(source);
                if (value is IList list && IsList(value))
                {
                    // The copy's constructor made its own list; refilling it needs no type built at run time.
                    if (field.GetValue(copy) is not IList own || own.GetType() != value.GetType() || ReferenceEquals(own, value))
                        throw new InvalidOperationException($"cannot copy {type.Name}.{field.Name}: a list field must be created by the constructor");
                    // Drops whatever the constructor added: with two default items and three in
                    // the template, the copy ends with three.
                    own.Clear();
                    foreach (var item in list) own.Add(Remap(item, map));
                    continue;
                }
                field.SetValue(copy, Remap(value, map));
            }
        }
    }

    /// <summary>
    /// Matches List&lt;&gt; itself only; another collection, such as a dictionary, falls through to
    /// Remap and is shared with the template.
    /// </summary>
    private static bool IsList(object value) => value.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(List<>);

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate:
                return value;
            case Array array:
            {
                // Arrays are not recorded in the map, so two fields holding the same array end up
                // with separate copies.
                var copy = Array.CreateInstanceFromArrayType(array.GetType(), array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            }
            default:
                return value;
        }
    }
}
