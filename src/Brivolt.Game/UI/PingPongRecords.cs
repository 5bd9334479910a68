using System.Numerics;
using Brivolt.Platform;

namespace Brivolt.Game.UI;

// The five records of a TweenAnimation differ only in their value and its defaults; each is one line.

/// <summary>Alpha between 0 and 1 (type code 0).</summary>
public sealed class cPingPongFade() : PingPongRecord<float>(0f, 1f);

/// <summary>Local scale between (1, 1, 1) and (1.1, 1.1, 1.1) (type code 1).</summary>
public sealed class cPingPongScale() : PingPongRecord<Vector3>(Vector3.One, new Vector3(1.1f));

/// <summary>Colour between red and green (type code 2).</summary>
public sealed class cPingPongColor() : PingPongRecord<Color>(new Color(1f, 0f, 0f, 1f), new Color(0f, 1f, 0f, 1f));

/// <summary>Position between two points, both the origin until set (type code 3).</summary>
public sealed class cPingPongMove() : PingPongRecord<Vector3>(Vector3.Zero, Vector3.Zero);

/// <summary>Euler angles in degrees between two values, both zero until set (type code 4).</summary>
public sealed class cPingPongRotation() : PingPongRecord<Vector3>(Vector3.Zero, Vector3.Zero);
