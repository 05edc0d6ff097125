/*
 * Binds the OpenGL functions of the Linux libGL to typed function pointers and names the GL
 * constants passed to them. The static constructor loads the library and resolves the pointers at
 * first use of the class, so a missing library or function shows up there as a
 * TypeInitializationException. The calls act on the GL context current on the calling thread, so
 * one must be current before Integer, On or a pointer is used.
 */
using System.Runtime.InteropServices;

namespace Fusewick.Bench.Replay;

/// <summary>The few OpenGL entry points the recorder reads state with (and the replay clears with), looked up once.</summary>
static unsafe class Gl
{
    /// <summary>
    /// Bits of a clear mask, combined with or: colour and depth together are 0x4100.
    /// </summary>
    public const uint ColorBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;
    /// <summary>
    /// Units count up from Texture0, so unit 3 is 0x84C3. TextureBinding2D answers for the active
    /// unit alone.
    /// </summary>
    public const uint Texture2D = 0x0DE1, TextureBinding2D = 0x8069, ActiveTexture = 0x84E0, Texture0 = 0x84C0;
    /// <summary>
    /// DrawFramebufferBinding is a value to query, while Framebuffer is the target that bind and
    /// attachment calls take.
    /// </summary>
    public const uint DrawFramebufferBinding = 0x8CA6, Framebuffer = 0x8D40, ColorAttachment0 = 0x8CE0;
    public const uint AttachmentObjectName = 0x8CD1;
    public const uint Viewport = 0x0BA2, ScissorBox = 0x0C10, ColorClearValue = 0x0C22, DepthWriteMask = 0x0B72, ColorWriteMask = 0x0C23;
    public const uint Blend = 0x0BE2, DepthTest = 0x0B71, CullFace = 0x0B44, ScissorTest = 0x0C11;
    public const uint BlendSrcRgb = 0x80C9, BlendDstRgb = 0x80C8, BlendSrcAlpha = 0x80CB, BlendDstAlpha = 0x80CA, BlendEquationRgb = 0x8009;
    public const uint TextureWidth = 0x1000, TextureHeight = 0x1001, TextureInternalFormat = 0x1003;
    public const uint TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    public const uint ActiveUniforms = 0x8B86;
    public const uint Rgba = 0x1908, Red = 0x1903, UnsignedByte = 0x1401, Float = 0x1406, R32F = 0x822E;
    public const uint PackAlignment = 0x0D05;

    // Uniform types.
    public const uint FloatType = 0x1406, Vec2 = 0x8B50, Vec3 = 0x8B51, Vec4 = 0x8B52, Int = 0x1404, Mat4 = 0x8B5C, Sampler2D = 0x8B5E, BoolType = 0x8B56;

    /// <summary>
    /// The signatures must match the C prototypes by hand, with enums and ids as uint, sizes and
    /// locations as int and GL booleans as byte. The compiler can't check them, and a mismatch
    /// corrupts the call.
    /// </summary>
    public static readonly delegate* unmanaged<uint, void> Clear;
    public static readonly delegate* unmanaged<uint, int*, void> GetIntegerv;
    public static readonly delegate* unmanaged<uint, float*, void> GetFloatv;
    public static readonly delegate* unmanaged<uint, byte*, void> GetBooleanv;
    public static readonly delegate* unmanaged<uint, byte> IsEnabled;
    /// <summary>
    /// Takes Texture0 plus the unit number, not the bare number.
    /// </summary>
    public static readonly delegate* unmanaged<uint, void> ActiveTextureUnit;
    public static readonly delegate* unmanaged<uint, uint, void> BindTexture;
    public static readonly delegate* unmanaged<uint, int, uint, int*, void> GetTexLevelParameteriv;
    public static readonly delegate* unmanaged<uint, uint, int*, void> GetTexParameteriv;
    /// <summary>
    /// Has no size argument: GL writes as much as the level, format, type and pack alignment call
    /// for, so the buffer must be big enough beforehand.
    /// </summary>
    public static readonly delegate* unmanaged<uint, int, uint, uint, void*, void> GetTexImage;
    public static readonly delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public static readonly delegate* unmanaged<uint, uint, uint, int*, void> GetFramebufferAttachmentParameteriv;
    public static readonly delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
    /// <summary>
    /// Arguments are program, index, name buffer size, then the outputs: name length, array size,
    /// type and name.
    /// </summary>
    public static readonly delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void> GetActiveUniform;
    public static readonly delegate* unmanaged<uint, byte*, int> GetUniformLocation;
    public static readonly delegate* unmanaged<uint, int, float*, void> GetUniformfv;
    public static readonly delegate* unmanaged<uint, int, int*, void> GetUniformiv;
    public static readonly delegate* unmanaged<uint, int, void> PixelStorei;

    static Gl()
    {
        var lib = NativeLibrary.Load("libGL.so.1");
        // Only this lookup function is taken from the library's export table; the GL functions are
        // then resolved through it.
        var getProc = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "glXGetProcAddressARB");
        nint F(string name)
        {
            // C expects a terminating zero, which GetBytes doesn't add. The array is pinned just
            // for the lookup, as the pointer isn't needed afterwards.
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                nint f = getProc(p);
                return f != 0 ? f : throw new InvalidOperationException($"no {name} in libGL");
            }
        }
        Clear = (delegate* unmanaged<uint, void>)F("glClear");
        GetIntegerv = (delegate* unmanaged<uint, int*, void>)F("glGetIntegerv");
        GetFloatv = (delegate* unmanaged<uint, float*, void>)F("glGetFloatv");
        GetBooleanv = (delegate* unmanaged<uint, byte*, void>)F("glGetBooleanv");
        IsEnabled = (delegate* unmanaged<uint, byte>)F("glIsEnabled");
        ActiveTextureUnit = (delegate* unmanaged<uint, void>)F("glActiveTexture");
        BindTexture = (delegate* unmanaged<uint, uint, void>)F("glBindTexture");
        GetTexLevelParameteriv = (delegate* unmanaged<uint, int, uint, int*, void>)F("glGetTexLevelParameteriv");
        GetTexParameteriv = (delegate* unmanaged<uint, uint, int*, void>)F("glGetTexParameteriv");
        GetTexImage = (delegate* unmanaged<uint, int, uint, uint, void*, void>)F("glGetTexImage");
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)F("glBindFramebuffer");
        GetFramebufferAttachmentParameteriv = (delegate* unmanaged<uint, uint, uint, int*, void>)F("glGetFramebufferAttachmentParameteriv");
        GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)F("glGetProgramiv");
        GetActiveUniform = (delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void>)F("glGetActiveUniform");
        GetUniformLocation = (delegate* unmanaged<uint, byte*, int>)F("glGetUniformLocation");
        GetUniformfv = (delegate* unmanaged<uint, int, float*, void>)F("glGetUniformfv");
        GetUniformiv = (delegate* unmanaged<uint, int, int*, void>)F("glGetUniformiv");
        PixelStorei = (delegate* unmanaged<uint, int, void>)F("glPixelStorei");
    }

    /// <summary>
    /// For state with a single value only, since there is room for one int. Viewport and ScissorBox
    /// write four and must go through GetIntegerv with a larger buffer.
    /// </summary>
    public static int Integer(uint what)
    {
        int v;
        GetIntegerv(what, &v);
        return v;
    }

    public static bool On(uint capability) => IsEnabled(capability) != 0;
}
