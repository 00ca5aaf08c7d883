/*
 * Works out by reflection which of the runtime's calls a component type overrides, as flags that a
 * caller can test with a mask. The first request for a type scans its methods by name and stores
 * the result in a shared concurrent cache, which later requests read. A new moment needs an enum
 * flag, a row in the name table and a virtual method of that name on Component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Aventura.Engine;

/// <summary>The moments at which the runtime calls components.</summary>
[Flags]
public enum Moments
{
    None = 0,
    Awake = 1 << 0,
    Start = 1 << 1,
    Update = 1 << 2,
    FixedUpdate = 1 << 3,
    LateUpdate = 1 << 4,
    TriggerEnter = 1 << 5,
    TriggerExit = 1 << 6,
    MouseDown = 1 << 7,
    Gui = 1 << 8,
    Destroy = 1 << 9,
}

internal static class MomentTable
{
    private static readonly ConcurrentDictionary<Type, Moments> Cache = new();

    private static readonly (string Method, Moments Moment)[] Methods =
    [
        ("Awake", Moments.Awake),
        ("Start", Moments.Start),
        ("Update", Moments.Update),
        ("FixedUpdate", Moments.FixedUpdate),
        ("LateUpdate", Moments.LateUpdate),
        ("OnTriggerEnter", Moments.TriggerEnter),
        ("OnTriggerExit", Moments.TriggerExit),
        ("OnMouseDown", Moments.MouseDown),
        ("OnGUI", Moments.Gui),
        ("OnDestroy", Moments.Destroy),
    ];

    /// <summary>Which moments a component type overrides, found once per type.</summary>
    public static Moments For(Type type) =>
        Cache.GetOrAdd(
            type,
            static t =>
            {
                var result = Moments.None;
                var flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
                foreach (var info in t.GetMethods(flags))
                {
                    if (info.DeclaringType == typeof(Component))
                        continue;
                    // A method that shares a name but has other parameters, or hides the virtual
                    // with new, has its base definition outside Component and is skipped. An
                    // override inherited from an intermediate class still counts.
                    if (info.GetBaseDefinition().DeclaringType != typeof(Component))
                        continue;
                    foreach (var (method, moment) in Methods)
                        if (info.Name == method)
                            result |= moment;
                }
                return result;
            }
        );
}
