namespace Kestrano.Ranking;
