/// <summary>
/// The ad requests of one rewarded offer, one at a time: a second tap while a request is open asks
/// for no second ad, and a request gives its reward at most once, however often it is reported.
/// A request closes when its ad fails, is closed or grants the reward; one that has had no answer
/// at all within <see cref="NoAnswerSeconds"/> of real time counts as closed too, because the ads
/// facade answers nothing when it has no ad to show.
/// </summary>
public sealed class RewardedRequest
{
    /// <summary>Real seconds after which an unanswered request no longer blocks a new tap.</summary>
    public const float NoAnswerSeconds = 2f;

    private Ticket? _open;

    /// <summary>Opens a request at real time <paramref name="now"/>, or gives null while another is still open.</summary>
    public Ticket? Begin(double now)
    {
        if (_open is { } open && !open.Expired(now))
            return null;
        _open = new Ticket(this, now);
        return _open;
    }

    /// <summary>A request is open (a tap now would be ignored) at real time <paramref name="now"/>.</summary>
    public bool IsOpen(double now) => _open is { } open && !open.Expired(now);

    /// <summary>One request: its answers from the ads facade.</summary>
    public sealed class Ticket
    {
        private readonly RewardedRequest _owner;
        private readonly double _askedAt;
        private bool _shown;
        private bool _granted;

        internal Ticket(RewardedRequest owner, double askedAt)
        {
            _owner = owner;
            _askedAt = askedAt;
        }

        /// <summary>The ad is on screen: the request stays open until it closes or rewards.</summary>
        public void Shown() => _shown = true;

        /// <summary>The ad failed or was closed: the offer may be tapped again.</summary>
        public void Ended()
        {
            if (ReferenceEquals(_owner._open, this))
                _owner._open = null;
        }

        /// <summary>True the first time only: the reward of this request is to be given now.</summary>
        public bool TryGrant()
        {
            Ended();
            if (_granted)
                return false;
            _granted = true;
            return true;
        }

        internal bool Expired(double now) => !_shown && !_granted && now - _askedAt >= NoAnswerSeconds;
    }
}
