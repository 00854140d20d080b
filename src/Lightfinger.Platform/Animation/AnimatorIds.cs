namespace Lightfinger.Platform.Animation;

/// <summary>
/// The animation layer's name-to-identifier conversion: animator states and parameters can be named
/// by string or by this integer. Equal names give equal identifiers in every run (a 32-bit FNV-1a hash
/// of the name's UTF-16 units).
/// </summary>
public static class AnimatorIds
{
    public static int FromName(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name)
            {
                hash = (hash ^ (byte)c) * 16777619;
                hash = (hash ^ (byte)(c >> 8)) * 16777619;
            }

            return (int)hash;
        }
    }
}
