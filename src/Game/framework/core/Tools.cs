using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Security.Cryptography;

namespace Nightward.Framework.Core;

/// <summary>Small unrelated computations: powers, digits, times, array differences, digests, curves, text files.</summary>
public static partial class Tools
{
    /// <summary>2 to the power; 0 for a negative power, int.MaxValue once the result no longer fits.</summary>
    public static int Get2Power(int power)
    {
        if (power < 0)
            return 0;
        return power >= 31 ? int.MaxValue : 1 << power;
    }

    /// <summary>10 to the count; 1 for a count of 0 or less, int.MaxValue once the result no longer fits.</summary>
    public static int Pow(int count)
    {
        long result = 1;
        for (int i = 0; i < count; i++)
        {
            result *= 10;
            if (result > int.MaxValue)
                return int.MaxValue;
        }
        return (int)result;
    }

    /// <summary><paramref name="offset"/> decimal digits of <paramref name="id"/> ending at digit <paramref name="pos"/> from the right.</summary>
    public static int SpiteID(int id, int pos, int offset)
    {
        int shift = pos - offset;
        int divisor = shift > 0 ? Pow(shift) : 1;
        int modulus = Pow(offset);
        return id / divisor % modulus;
    }

    public static void Float2Time(float seconds, out int day, out int hour, out int minute, out int second)
    {
        long total = WholeSeconds(seconds);
        day = (int)(total / 86400);
        hour = (int)(total / 3600 % 24);
        minute = (int)(total / 60 % 60);
        second = (int)(total % 60);
    }

    public static void Float2Time(float seconds, out int hour, out int minute, out int second) =>
        Float2Time(seconds, out _, out hour, out minute, out second);

    /// <summary>The weight at the index over the sum of all weights; 0 for no weights.</summary>
    public static float GetPercent(int index, float[] weights)
    {
        if (weights == null || weights.Length == 0 || index < 0 || index >= weights.Length)
            return 0;
        float sum = 0;
        foreach (float w in weights)
            sum += w;
        return sum == 0 ? 0 : weights[index] / sum;
    }

    /// <summary>[only in next, in both (as found in current), only in current].</summary>
    public static List<T>[] CompareList<T>(T[] current, T[] next)
    {
        current ??= Array.Empty<T>();
        next ??= Array.Empty<T>();
        var onlyNext = new List<T>();
        var both = new List<T>();
        var onlyCurrent = new List<T>();
        var comparer = EqualityComparer<T>.Default;
        foreach (T x in current)
        {
            if (next.Any(n => comparer.Equals(n, x)))
                both.Add(x);
            else if (next.Length > 0)
                onlyCurrent.Add(x);
        }
        onlyNext.AddRange(next);
        foreach (T x in both)
            onlyNext.Remove(x);
        if (next.Length == 0)
            onlyCurrent = new List<T>(current);
        return new[] { onlyNext, both, onlyCurrent };
    }

    /// <summary>A rotated copy: element i comes from place i - offset (wrapping either way, any offset).</summary>
    [return: NotNullIfNotNull(nameof(array))]
    public static T[]? OffectArray<T>(T[]? array, int offset)
    {
        if (array == null)
            return null;
        int n = array.Length;
        var result = new T[n];
        for (int i = 0; i < n; i++)
        {
            int from = (int)(((i - (long)offset) % n + n) % n);
            result[i] = array[from];
        }
        return result;
    }

    public static string ToHash(byte[]? bytes) => bytes == null ? string.Empty : Convert.ToHexStringLower(bytes);

    /// <summary>MD5 of a file's contents as 32 lower-case hex digits; null (logged) when it cannot be read.</summary>
    public static string? GetFileMD5(string path)
    {
        try
        {
            using FileStream stream = File.OpenRead(path);
            return ToHash(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            GameDebug.LogError("读取文件异常：" + e.Message);
            return null;
        }
    }

    public static string GetFileMD5(byte[]? bytes) => ToHash(MD5.HashData(bytes ?? Array.Empty<byte>()));

    /// <summary>Where the line through <paramref name="point"/> along <paramref name="direct"/> meets the plane.</summary>
    public static Vector3 GetIntersectWithLineAndPlane(Vector3 point, Vector3 direct, Vector3 planeNormal, Vector3 planePoint)
    {
        Vector3 d = Vector3.Normalize(direct);
        float t = Vector3.Dot(planePoint - point, planeNormal) / Vector3.Dot(d, planeNormal);
        return point + d * t;
    }

    /// <summary>count + 1 points of the quadratic Bézier curve from p0 to p3 around p1, ending exactly at p3.</summary>
    public static List<Vector3> GetBezierPath(Vector3 p0, Vector3 p1, Vector3 p3, int count)
    {
        var result = new List<Vector3>(Math.Max(count, 0) + 1);
        float step = count > 0 ? 1f / count : 0f;
        float t = 0;
        for (int i = 0; i < count; i++)
        {
            float u = 1 - t;
            result.Add(u * u * p0 + 2 * t * u * p1 + t * t * p3);
            t += step;
        }
        result.Add(p3);
        return result;
    }

    /// <summary>Writes the whole text; a failure is logged and the file already there is kept.</summary>
    public static void WriteFile(string path, string? text)
    {
        string temp = path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // Write beside it and swap in, so a failed write never loses the old file.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text ?? string.Empty);
                writer.Flush();
                stream.Flush(true);
            }
            File.Move(temp, path, true);
        }
        catch (Exception e)
        {
            GameDebug.LogError("写入文件异常：" + e.Message);
            TryDelete(temp);
        }
    }

    /// <summary>The whole text of the file, or null (logged) when it is missing or unreadable.</summary>
    public static string? ReadFie(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                GameDebug.LogError("文件不存在：" + path);
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception e)
        {
            GameDebug.LogError("读取文件异常：" + e.Message);
            return null;
        }
    }

    public static void ProfilerTest(int count, Action callback)
    {
        for (int i = 0; i < count; i++)
            callback?.Invoke();
    }

    private static long WholeSeconds(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0)
            return 0;
        return seconds >= long.MaxValue ? long.MaxValue : (long)Math.Floor(seconds);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
