namespace Kestrivalon.BoxOffice.Scanning;

/// <summary>The camera's QR decoder and torch as the scanning screen drives them; decoded texts go to <see cref="mainscan.coderead"/>.</summary>
public interface IScanCamera
{
    void Start();

    void Stop();

    void SetTorch(bool on);
}
