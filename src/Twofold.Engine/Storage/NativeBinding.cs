using System.Reflection;
using System.Runtime.InteropServices;

namespace Twofold.Engine.Storage;

/// <summary>
/// Binds a class's libc calls ahead of their first use: each call's first run otherwise makes a few managed
/// objects, and the first save of a run may come in the middle of play.
/// </summary>
internal static class NativeBinding
{
    /// <summary>Best effort: a call that cannot be bound fails when it is made, as it would have without this.</summary>
    /// <returns>False when a call could not be bound.</returns>
    public static bool Prelink(Type type)
    {
        foreach (var method in type.GetMethods(BindingFlags.NonPublic | BindingFlags.Static))
        {
            if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0)
            {
                continue;
            }

            try
            {
                Marshal.Prelink(method);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        return true;
    }
}
