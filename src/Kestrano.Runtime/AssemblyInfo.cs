namespace Kestrano.Runtime;
