namespace Kestrivalon.Platform;

/// <summary>One camera picture as gray levels, row after row, one byte a pixel.</summary>
public sealed record CameraFrame(int width, int height, byte[] luminance);
