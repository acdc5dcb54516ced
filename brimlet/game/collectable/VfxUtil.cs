using Tavrel.Engine;

namespace Tavrel.Brimlet.Collectable;

/// <summary>Shows and plays, or stops and hides, a list of particle effects.</summary>
internal static class VfxUtil
{
    internal static void PlayStop(bool status, List<ParticleEffect> particles)
    {
        if (particles == null) return;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p == null) continue;
            p.gameObject.SetActive(status);
            if (status) p.Play(); else p.Stop();
        }
    }
}
