#!/usr/bin/env perl
# Lists every public static member of src/ that anyone may assign: a static field that is neither
# const nor readonly, a static auto-property or property with a non-private setter, a static
# field-like event. Services are made in GameRun and reached through the host; a global hook
# invites code to bypass that, so any hit fails the build.
use strict;
use warnings;
use File::Find;

my $root = shift // 'src';
my @files;
find(sub { push @files, $File::Find::name if /\.cs$/ && $File::Find::name !~ m{/(bin|obj)/} }, $root);

my $hits = 0;
for my $file (sort @files) {
    open my $fh, '<', $file or die "$file: $!";
    local $/;
    my $text = <$fh>;
    close $fh;
    my $clean = $text;
    # Keep line breaks so reported line numbers stay right.
    $clean =~ s{/\*.*?\*/}{ my $c = $&; $c =~ s/[^\n]/ /g; $c }gse;
    $clean =~ s{//[^\n]*}{}g;
    $clean =~ s{\@"(?:[^"]|"")*"}{ my $c = $&; $c =~ s/[^\n]/ /g; $c }gse;
    $clean =~ s{"(?:[^"\\\n]|\\.)*"}{""}g;
    while ($clean =~ /\bpublic\s+(?:(?:new|unsafe|volatile|required)\s+)*static\b/g) {
        my $start = $-[0];
        my $rest = substr($clean, $+[0]);
        next if $rest =~ /^\s*(?:readonly\b|class\b|partial\b|extern\b|async\b|implicit\b|explicit\b|abstract\b|virtual\b)/;
        # Declaration head: up to the first ; { => or = (not ==), or the parameter list of a method.
        my $shape = $rest;
        1 while $shape =~ s/<[^<>;{}]*>/ /;
        $shape =~ s/^\s*\([^()]*\)\??/T/;
        next if $shape =~ /^\s*[\w.?\[\]]+\s+\w+\s*\(/;
        next if $shape =~ /^\s*[\w.?\[\]]*\s*(?:operator|implicit|explicit)\b/;
        $rest =~ /^(.*?)(=>|;|=(?!=)|\{)/s or next;
        my ($head, $term) = ($1, $2);
        next if $head =~ /\boperator\b/;
        next if $term eq '=>';
        my $line = 1 + (substr($clean, 0, $start) =~ tr/\n//);
        my $decl = "$head"; $decl =~ s/\s+/ /g; $decl =~ s/^ | $//g;
        if ($head =~ /\bevent\b/) {
            if ($term ne '{') { print "$file:$line: public static event: $decl\n"; $hits++; }
            next;
        }
        if ($term eq ';' || $term eq '=') {
            print "$file:$line: public static field: $decl\n";
            $hits++;
            next;
        }
        # Property: look inside the accessor braces.
        my $body = substr($rest, length($head));
        my $depth = 0; my $accessors = '';
        for my $ch (split //, $body) {
            $depth++ if $ch eq '{';
            $accessors .= $ch if $depth == 1;
            $depth-- if $ch eq '}';
            last if $depth == 0 && length $accessors;
        }
        $accessors =~ s/\{[^{}]*\}/ /g while $accessors =~ /\{.*\{/s;
        if ($accessors =~ /(?<!private\s)(?<!private)\b(set|init)\b/ && $accessors !~ /\bprivate\s+(set|init)\b/) {
            print "$file:$line: public static settable property: $decl\n";
            $hits++;
        }
    }
}
if ($hits) {
    print "$hits public static member(s) can be assigned from anywhere; make them part of GameServices or readonly.\n";
    exit 1;
}
print "No assignable public static members in $root.\n";
